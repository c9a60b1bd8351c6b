/*
 * Serialises an object tree in two passes over the same nodes. Write first has Number give an id
 * to the root and each descendant reached, then WriteObject walks the tree again and emits
 * objects, components and fields. The ids must be complete before the second pass, because a field
 * may refer to an object that is written later. State carries them, with the asset namer, down
 * through WriteComponent and WriteValue to WriteOne, which turns references into ids, component
 * positions or asset names. A reference that cannot be expressed ends the whole write with an
 * exception, so no partial result is returned.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Content;

/// <summary>
/// Writes a scene-object tree as a template (<see cref="TemplateFormat"/>). The output depends only on the
/// tree: keys in a fixed order, fields sorted by name, invariant numbers, floats that read back exactly, "\n"
/// line ends. Destroyed objects and components are left out, as instantiation leaves them out.
/// </summary>
public static class TemplateWriter
{
    private static readonly AssetNames NoNames = new();

    /// <summary>Writes <paramref name="root"/> and everything below it as UTF-8 JSON.</summary>
    /// <param name="root">A template or a live object.</param>
    /// <param name="assets">Names the assets that fields refer to; null when none do.</param>
    /// <exception cref="InvalidOperationException">
    /// A component type is not registered, a field refers to something outside the tree that is not a named
    /// asset, or a field marked <see cref="TemplateFieldAttribute"/> has a type a template cannot hold.
    /// </exception>
    public static byte[] Write(SceneObject root, IAssetNamer? assets = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Keys are compared by identity, so two objects with the same name and content still get
        // separate ids.
        var ids = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        Number(root, ids);
        var state = new State(ids, assets ?? NoNames);
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, since disposal flushes its last
        // pending bytes; reading earlier could cut the JSON short.
        using (var w = new Utf8JsonWriter(buffer, JsonValues.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", TemplateFormat.FormatName);
            w.WriteNumber("version", TemplateFormat.Version);
            w.WritePropertyName("root");
            WriteObject(w, root, state);
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Numbers depth first, parent before children. Count is read before the entry is added, so the
    /// root gets 0; with children A (holding A1) and B, the ids are A 1, A1 2, B 3. A destroyed
    /// child is skipped with everything below it and leaves no gap.
    /// </summary>
    private static void Number(SceneObject o, Dictionary<SceneObject, int> ids)
    {
        ids[o] = ids.Count;
        foreach (var child in o.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                Number(child.SceneObject, ids);
            }
        }
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o, State s)
    {
        w.WriteStartObject();
        // The indexer throws for an object without an id, so this walk must skip exactly the
        // children that Number skips.
        w.WriteNumber("id", s.Ids[o]);
        w.WriteString("name", o.Name);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteNumber("layer", o.Layer);
        w.WriteString("tag", o.Tag);
        w.WritePropertyName("position");
        JsonValues.WriteVector3(w, o.Transform.LocalPosition);
        w.WritePropertyName("rotation");
        JsonValues.WriteQuaternion(w, o.Transform.LocalRotation);
        w.WritePropertyName("scale");
        JsonValues.WriteVector3(w, o.Transform.LocalScale);
        w.WriteStartArray("components");
        // A component's place in this array is what a component reference stores, so the filter
        // and order must stay in step with LiveIndex.
        foreach (var c in o.Components)
        {
            if (!c.IsDestroyed)
            {
                WriteComponent(w, c, s);
            }
        }

        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var child in o.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                WriteObject(w, child.SceneObject, s);
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c, State s)
    {
        var type = c.GetType();
        var typeName = ComponentRegistry.NameOf(type)
            ?? throw new InvalidOperationException($"{Where(c)}: component type {type} is not registered for templates.");
        w.WriteStartObject();
        w.WriteString("type", typeName);
        w.WriteBoolean("enabled", c.Enabled);
        w.WriteStartObject("fields");
        foreach (var m in TemplateMembers.Of(type))
        {
            // A null shape means a template cannot hold the type. An unmarked member is then left
            // out silently, while a marked one stops the write, since its author asked for it to
            // be stored.
            var shape = TemplateMembers.ShapeOf(m.Type);
            if (shape == null)
            {
                if (m.Marked)
                {
                    throw new InvalidOperationException($"{Where(c)}.{m.Name}: a template cannot hold a {m.Type.Name}.");
                }

                continue;
            }

            w.WritePropertyName(m.Name);
            var value = m.Field.GetValue(c);
            // Adds the place to the message, giving for example 'Root/Child' MachineRecipe.States
            // followed by the cause.
            try
            {
                WriteValue(w, value, shape, s);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidOperationException($"{Where(c)}.{m.Name}: {e.Message}", e);
            }
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, TemplateValueShape shape, State s)
    {
        // A null collection is written as null and an empty one as an empty array, so the two stay
        // distinct.
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }

        if (shape.IsCollection)
        {
            w.WriteStartArray();
            foreach (var item in (IEnumerable)value)
            {
                // For a collection, Kind describes the elements. A null element is written as
                // null, which keeps the later ones at their positions.
                WriteOne(w, item, shape.Kind, s);
            }

            w.WriteEndArray();
            return;
        }

        WriteOne(w, value, shape.Kind, s);
    }

    private static void WriteOne(Utf8JsonWriter w, object? value, TemplateValueKind kind, State s)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }

        switch (kind)
        {
            case TemplateValueKind.Bool:
                w.WriteBooleanValue((bool)value);
                break;
            case TemplateValueKind.Integer:
                // A ulong above 9223372036854775807 would overflow in ToInt64, so it is written
                // directly; the other built-in integer types up to 64 bits fit in a long.
                if (value is ulong u)
                {
                    w.WriteNumberValue(u);
                }
                else
                {
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }

                break;
            case TemplateValueKind.Single:
                JsonValues.WriteFloat(w, (float)value);
                break;
            case TemplateValueKind.Double:
                JsonValues.WriteDouble(w, (double)value);
                break;
            case TemplateValueKind.String:
                w.WriteStringValue((string)value);
                break;
            case TemplateValueKind.Enum:
                w.WriteStringValue(((Enum)value).ToString());
                break;
            case TemplateValueKind.Vector2:
                var v2 = (Vector2)value;
                JsonValues.WriteFloats(w, [v2.X, v2.Y]);
                break;
            case TemplateValueKind.Vector3:
                JsonValues.WriteVector3(w, (Vector3)value);
                break;
            case TemplateValueKind.Vector4:
                var v4 = (Vector4)value;
                JsonValues.WriteFloats(w, [v4.X, v4.Y, v4.Z, v4.W]);
                break;
            case TemplateValueKind.Quaternion:
                JsonValues.WriteQuaternion(w, (Quaternion)value);
                break;
            case TemplateValueKind.Color:
                JsonValues.WriteColor(w, (Color)value);
                break;
            case TemplateValueKind.ObjectRef:
                var o = (SceneObject)value;
                // The tree is searched first, so a reference to an object inside it stays internal
                // even if that object also has an asset name. Outside the tree only a named
                // template that is not destroyed qualifies; a live object elsewhere is refused.
                if (s.Ids.TryGetValue(o, out int id))
                {
                    WriteRef(w, id, null);
                }
                else if (o.IsTemplate && !o.IsDestroyed && s.Names.NameOf(o) is { } templateName)
                {
                    WriteAsset(w, templateName);
                }
                else
                {
                    throw new InvalidOperationException($"'{o.Name}' is neither in the template nor a named template asset.");
                }

                break;
            case TemplateValueKind.TransformRef:
                var t = (Transform)value;
                // A transform is stored as its owner's id alone, in the same form as an object
                // reference, so only the field's type tells them apart. There is no fallback to an
                // asset name.
                WriteRef(w, s.Ids.TryGetValue(t.SceneObject, out int tid) ? tid : throw new InvalidOperationException($"the transform of '{t.SceneObject.Name}' is not in the template."), null);
                break;
            case TemplateValueKind.ComponentRef:
                var c = (Component)value;
                // A destroyed component was left out of the output and has no position to refer
                // to, so it fails the same way as one whose owner is outside the tree.
                var owner = c.IsDestroyed ? null : c.SceneObject;
                if (owner == null || !s.Ids.TryGetValue(owner, out int cid))
                {
                    throw new InvalidOperationException($"component {c.GetType().Name} is not in the template.");
                }

                WriteRef(w, cid, LiveIndex(owner, c));
                break;
            case TemplateValueKind.Asset:
                // An unnamed asset is an error rather than a null, so a lost reference shows up
                // when writing.
                WriteAsset(w, s.Names.NameOf(value) ?? throw new InvalidOperationException($"the {value.GetType().Name} it refers to has no asset name."));
                break;
            case TemplateValueKind.Record:
                TemplateRecords.Write(w, value);
                break;
            case TemplateValueKind.UiMaterial:
                // Only the name is stored, as a plain string rather than the object form used for
                // assets.
                w.WriteStringValue(((UI.UiMaterial)value).Name);
                break;
        }
    }

    /// <summary>
    /// Yields {"object":3} for an object or transform and {"object":3,"component":1} for a
    /// component.
    /// </summary>
    private static void WriteRef(Utf8JsonWriter w, int id, int? component)
    {
        w.WriteStartObject();
        w.WriteNumber("object", id);
        if (component != null)
        {
            w.WriteNumber("component", component.Value);
        }

        w.WriteEndObject();
    }

    private static void WriteAsset(Utf8JsonWriter w, string name)
    {
        w.WriteStartObject();
        w.WriteString("asset", name);
        w.WriteEndObject();
    }

    /// <summary>
    /// Counts only components that are not destroyed, to match the array WriteObject emits: with a
    /// destroyed A followed by B and C, C has index 1. The match is tested before counting, so the
    /// caller must have ruled out a destroyed component, as WriteOne does.
    /// </summary>
    private static int LiveIndex(SceneObject owner, Component c)
    {
        int index = 0;
        foreach (var x in owner.Components)
        {
            if (ReferenceEquals(x, c))
            {
                return index;
            }

            if (!x.IsDestroyed)
            {
                index++;
            }
        }

        throw new InvalidOperationException($"component {c.GetType().Name} is not on '{owner.Name}'.");
    }

    private static string Where(Component c) => $"'{PathOf(c.SceneObject)}' {c.GetType().Name}";

    /// <summary>
    /// Climbs to the topmost parent, which may lie above the object being written, so the path can
    /// be longer than the template's own tree.
    /// </summary>
    private static string PathOf(SceneObject o) => o.Transform.Parent == null ? o.Name : $"{PathOf(o.Transform.Parent.SceneObject)}/{o.Name}";

    private sealed record State(Dictionary<SceneObject, int> Ids, IAssetNamer Names);
}
