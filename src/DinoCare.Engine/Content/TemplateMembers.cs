using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Content;

/// <summary>What one template-bound value is: how it is written and read.</summary>
internal enum TemplateValueKind
{
    Bool,
    Integer,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    ObjectRef,
    TransformRef,
    ComponentRef,
    Asset,
    Record,
    UiMaterial,
}

/// <summary>A member's value type: one value, or an array or list of values.</summary>
internal sealed record TemplateValueShape(TemplateValueKind Kind, Type ElementType, bool IsArray, bool IsList)
{
    public bool IsCollection => IsArray || IsList;
}

/// <summary>
/// One template-bound member of a component type: a field, or the backing field of an auto-property (read
/// and written through the field, exactly as instantiation copies it).
/// </summary>
internal sealed class TemplateMember(string name, FieldInfo field, bool marked)
{
    public string Name { get; } = name;

    public FieldInfo Field { get; } = field;

    public Type Type => Field.FieldType;

    /// <summary>Marked <see cref="TemplateFieldAttribute"/>: an unsupported type is an error rather than left out.</summary>
    public bool Marked { get; } = marked;
}

/// <summary>The template-bound members of component types and the shape of their values.</summary>
internal static class TemplateMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, TemplateMember[]> Cache = new();

    /// <summary>
    /// The candidate members of <paramref name="type"/>, ordered by name: public fields, public auto-properties
    /// with a public setter, and fields or auto-properties marked <see cref="TemplateFieldAttribute"/>, declared
    /// below <see cref="Component"/>; never delegates, read-only fields or <see cref="NotCopiedAttribute"/> fields.
    /// </summary>
    public static TemplateMember[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var found = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var p in x.GetProperties(Declared))
            {
                var backing = x.GetField($"<{p.Name}>k__BackingField", Declared);
                if (backing == null || p.GetIndexParameters().Length > 0 || Excluded(backing))
                {
                    continue;
                }

                bool marked = p.IsDefined(typeof(TemplateFieldAttribute));
                bool open = p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true;
                if ((marked || open) && !found.ContainsKey(p.Name))
                {
                    found[p.Name] = new TemplateMember(p.Name, backing, marked);
                }
            }

            foreach (var f in x.GetFields(Declared))
            {
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) || Excluded(f))
                {
                    continue;
                }

                bool marked = f.IsDefined(typeof(TemplateFieldAttribute));
                if ((marked || f.IsPublic) && !found.ContainsKey(f.Name))
                {
                    found[f.Name] = new TemplateMember(f.Name, f, marked);
                }
            }
        }

        return [.. found.Values.OrderBy(m => m.Name, StringComparer.Ordinal)];
    });

    /// <summary>The shape of values of <paramref name="type"/>, or null when a template cannot hold them.</summary>
    public static TemplateValueShape? ShapeOf(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var k = KindOf(type.GetElementType()!);
            return k == null ? null : new TemplateValueShape(k.Value, type.GetElementType()!, IsArray: true, IsList: false);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var k = KindOf(element);
            return k == null ? null : new TemplateValueShape(k.Value, element, IsArray: false, IsList: true);
        }

        var kind = KindOf(type);
        return kind == null ? null : new TemplateValueShape(kind.Value, type, IsArray: false, IsList: false);
    }

    private static bool Excluded(FieldInfo f) =>
        f.IsStatic || f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NotCopiedAttribute));

    private static TemplateValueKind? KindOf(Type t)
    {
        if (t == typeof(bool))
        {
            return TemplateValueKind.Bool;
        }

        if (t.IsEnum)
        {
            return TemplateValueKind.Enum;
        }

        if (t == typeof(byte) || t == typeof(sbyte) || t == typeof(short) || t == typeof(ushort) ||
            t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(ulong))
        {
            return TemplateValueKind.Integer;
        }

        if (t == typeof(float))
        {
            return TemplateValueKind.Single;
        }

        if (t == typeof(double))
        {
            return TemplateValueKind.Double;
        }

        if (t == typeof(string))
        {
            return TemplateValueKind.String;
        }

        if (t == typeof(Vector2))
        {
            return TemplateValueKind.Vector2;
        }

        if (t == typeof(Vector3))
        {
            return TemplateValueKind.Vector3;
        }

        if (t == typeof(Vector4))
        {
            return TemplateValueKind.Vector4;
        }

        if (t == typeof(Quaternion))
        {
            return TemplateValueKind.Quaternion;
        }

        if (t == typeof(Color))
        {
            return TemplateValueKind.Color;
        }

        if (TemplateRecords.IsRecord(t))
        {
            return TemplateValueKind.Record;
        }

        if (t == typeof(UI.UiMaterial))
        {
            return TemplateValueKind.UiMaterial;
        }

        if (t == typeof(SceneObject))
        {
            return TemplateValueKind.ObjectRef;
        }

        if (t == typeof(Transform))
        {
            return TemplateValueKind.TransformRef;
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            return TemplateValueKind.ComponentRef;
        }

        return AssetKinds.ForType(t) != null ? TemplateValueKind.Asset : null;
    }
}
