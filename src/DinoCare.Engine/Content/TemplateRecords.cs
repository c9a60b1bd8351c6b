using System.Reflection;
using System.Text.Json;

namespace DinoCare.Engine.Content;

/// <summary>
/// Small value records that templates hold as JSON objects, one member per constructor parameter: the UI's
/// padding and tint sets. Their members are numbers, booleans, enumerations and colours.
/// </summary>
internal static class TemplateRecords
{
    private static readonly Type[] Supported = [typeof(UI.UiPadding), typeof(UI.TintColors)];

    public static bool IsRecord(Type t) => Array.IndexOf(Supported, t) >= 0;

    public static void Write(Utf8JsonWriter w, object value)
    {
        var ctor = Constructor(value.GetType());
        w.WriteStartObject();
        foreach (var p in ctor.GetParameters())
        {
            var prop = value.GetType().GetProperty(p.Name!)!;
            w.WritePropertyName(p.Name!);
            WriteMember(w, prop.GetValue(value)!);
        }

        w.WriteEndObject();
    }

    public static object Read(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected an object for a {type.Name}, found {JsonValues.Describe(e)}");
        }

        var ctor = Constructor(type);
        var parameters = ctor.GetParameters();
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            args[i] = e.TryGetProperty(p.Name!, out var v) ? ReadMember(v, p.ParameterType) : throw new FormatException($"a {type.Name} needs \"{p.Name}\"");
        }

        foreach (var member in e.EnumerateObject())
        {
            if (Array.FindIndex(parameters, p => p.Name == member.Name) < 0)
            {
                throw new FormatException($"unknown key \"{member.Name}\" in a {type.Name}");
            }
        }

        return ctor.Invoke(args);
    }

    private static ConstructorInfo Constructor(Type t) =>
        t.GetConstructors().OrderByDescending(c => c.GetParameters().Length).First();

    private static void WriteMember(Utf8JsonWriter w, object v)
    {
        switch (v)
        {
            case float f:
                JsonValues.WriteFloat(w, f);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case Color c:
                JsonValues.WriteColor(w, c);
                break;
            case Enum en:
                w.WriteStringValue(en.ToString());
                break;
            default:
                throw new InvalidOperationException($"a {v.GetType().Name} cannot be written in a record");
        }
    }

    private static object ReadMember(JsonElement e, Type t)
    {
        if (t == typeof(float))
        {
            return JsonValues.ReadFloat(e);
        }

        if (t == typeof(int))
        {
            return JsonValues.ReadInt(e);
        }

        if (t == typeof(bool))
        {
            return JsonValues.ReadBool(e);
        }

        if (t == typeof(Color))
        {
            return JsonValues.ReadColor(e);
        }

        if (t.IsEnum)
        {
            var text = JsonValues.ReadString(e);
            return Enum.TryParse(t, text, ignoreCase: false, out var value) ? value! : throw new FormatException($"'{text}' is not a {t.Name}");
        }

        throw new FormatException($"a {t.Name} cannot be read in a record");
    }
}
