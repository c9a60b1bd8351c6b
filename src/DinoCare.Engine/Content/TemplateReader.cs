/*
 * Builds a scene tree from template JSON in two passes, because a field may refer to an object
 * that comes later in the text. Read checks size, syntax and text, then hands the parsed document
 * to a Reader that serves one read. ReadObject and ReadComponents first create the objects and
 * components, filling the id table and queueing each component's fields. AssignFields then works
 * through that queue, turning values and references into .NET values and storing them. Low-level
 * readers throw FormatException without a location, and their callers turn it into a
 * TemplateLoadException that says where it happened.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Content;

/// <summary>
/// Reads templates written by <see cref="TemplateWriter"/> (format in <see cref="TemplateFormat"/>). Only
/// component types in <see cref="ComponentRegistry"/> are created. Any problem (bad JSON, an unknown type or
/// field, a value of the wrong kind, a reference to an object, component or asset that does not exist, text that
/// is not Unicode, a file over <see cref="TemplateFormat.MaxBytes"/> or over <see cref="TemplateFormat.MaxObjects"/>
/// objects) fails the whole read with one <see cref="TemplateLoadException"/>; the part already built is
/// destroyed and nothing is returned.
/// </summary>
public static class TemplateReader
{
    private const string FilePath = "(file)";
    private static readonly AssetNames NoAssets = new();

    /// <summary>Reads a template tree from UTF-8 JSON.</summary>
    /// <param name="json">The template file's bytes.</param>
    /// <param name="templateName">The name the template is loaded under, for error messages.</param>
    /// <param name="assets">Finds the assets fields refer to; null when the template may refer to none.</param>
    /// <exception cref="TemplateLoadException">The template is not valid; nothing was created.</exception>
    public static SceneObject Read(ReadOnlySpan<byte> json, string templateName, IAssetResolver? assets = null)
    {
        // The size is checked first, so an oversized file is neither copied nor parsed.
        if (json.Length > TemplateFormat.MaxBytes)
        {
            throw new TemplateLoadException(templateName, FilePath, $"{json.Length} bytes, over the limit of {TemplateFormat.MaxBytes}");
        }

        JsonDocument doc;
        try
        {
            // Each object level costs two JSON levels, the object and its "children" array, hence
            // the doubling: 64 * 2 + 8 = 136. The deepest allowed object, at depth 63, sits at
            // JSON level 128, which leaves 8 levels for its components, fields and their values.
            // An object one step too deep still parses, so ReadObject can report it with its path.
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = (TemplateFormat.MaxDepth * 2) + 8 });
        }
        catch (JsonException e)
        {
            throw new TemplateLoadException(templateName, FilePath, $"not valid JSON ({e.Message})", e);
        }

        // The queued field elements are views into this document, so it must stay open until
        // ReadDocument has assigned the last of them.
        using (doc)
        {
            // This has to come before any text is read: GetString throws InvalidOperationException
            // on such text, which the FormatException handlers further down would not catch.
            if (!JsonValues.AllTextIsUnicode(doc.RootElement))
            {
                throw new TemplateLoadException(templateName, FilePath, "a name or text is not valid Unicode (an invalid UTF-8 byte or a lone surrogate)");
            }

            var reader = new Reader(templateName, assets ?? NoAssets);
            return reader.ReadDocument(doc.RootElement);
        }
    }

    private sealed class Reader(string templateName, IAssetResolver assets)
    {
        /// <summary>
        /// Objects by template id. The first pass fills it and the second looks references up in
        /// it; its count also enforces the object limit.
        /// </summary>
        private readonly Dictionary<int, SceneObject> _objects = [];
        /// <summary>
        /// Components whose fields still wait for the second pass, with the path to use in error
        /// messages.
        /// </summary>
        private readonly List<(Component Component, JsonElement Fields, string Path)> _pending = [];
        /// <summary>
        /// Kept apart from ReadDocument's local variable, which is still unassigned when ReadObject
        /// throws; the cleanup needs the partly built tree.
        /// </summary>
        private SceneObject? _root;

        public SceneObject ReadDocument(JsonElement doc)
        {
            if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("format", out var f) ||
                f.ValueKind != JsonValueKind.String || f.GetString() != TemplateFormat.FormatName)
            {
                throw Fail(FilePath, "not a template file");
            }

            // TryGetInt32 refuses fractions and numbers beyond 32 bits, so 1.5 fails here just as
            // 0 or a version above the newest does.
            if (!doc.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) ||
                version < 1 || version > TemplateFormat.Version)
            {
                throw Fail(FilePath, $"format version {(doc.TryGetProperty("version", out var x) ? JsonValues.Describe(x) : "(none)")} is not one this game reads (1 to {TemplateFormat.Version})");
            }

            if (!doc.TryGetProperty("root", out var rootJson))
            {
                throw Fail(FilePath, "no root object");
            }

            try
            {
                var root = ReadObject(rootJson, null, "", 0);
                // Runs only after the whole tree exists, so a reference may point forwards,
                // backwards or to its own object.
                foreach (var (component, fields, path) in _pending)
                {
                    AssignFields(component, fields, path);
                }

                return root;
            }
            catch
            {
                // Nothing of a failed template survives: the part built so far is marked destroyed.
                _root?.DestroyImmediate();
                throw;
            }
        }

        /// <summary>
        /// Creates one object with its components, then its children by recursion. Name and id are
        /// checked before anything is created, and fields are only queued.
        /// </summary>
        private SceneObject ReadObject(JsonElement e, Transform? parent, string parentPath, int depth)
        {
            // The name is not known yet, so a nameless child of "Dino" is reported as "Dino/?".
            string where = parentPath.Length == 0 ? "root object" : $"{parentPath}/?";
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(where, $"expected an object, found {JsonValues.Describe(e)}");
            }

            // The root has depth 0, so depths 0 to 63 are accepted and 64 is refused, which bounds
            // the recursion.
            if (depth >= TemplateFormat.MaxDepth)
            {
                throw Fail(where, $"objects nest deeper than {TemplateFormat.MaxDepth}");
            }

            string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw Fail(where, "an object needs a \"name\" text");
            string path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
            int id = e.TryGetProperty("id", out var idJson) && idJson.ValueKind == JsonValueKind.Number && idJson.TryGetInt32(out int i) && i >= 0
                ? i
                : throw Fail(path, "an object needs a whole-number \"id\" of 0 or more");
            if (_objects.ContainsKey(id))
            {
                throw Fail(path, $"id {id} is used twice");
            }

            // Tested before the new object is added, so exactly MaxObjects objects are accepted
            // and the next one fails.
            if (_objects.Count >= TemplateFormat.MaxObjects)
            {
                throw Fail(path, $"more than {TemplateFormat.MaxObjects} objects");
            }

            // The root goes into _root at once, so that a failure in any later key or child can
            // still destroy it.
            var o = parent == null ? _root = SceneObject.CreateTemplate(name) : SceneObject.CreateChild(name, parent);
            _objects[id] = o;
            // The keys may come in any order, so children wait until the object's own keys are
            // applied. Position and rotation are gathered to be set in one call; if absent they
            // stay zero and identity.
            var children = default(JsonElement);
            var position = Vector3.Zero;
            var rotation = Quaternion.Identity;
            foreach (var p in e.EnumerateObject())
            {
                try
                {
                    switch (p.Name)
                    {
                        case "id" or "name":
                            break;
                        case "active":
                            o.SetActive(JsonValues.ReadBool(p.Value));
                            break;
                        case "layer":
                            int layer = JsonValues.ReadInt(p.Value);
                            // For example, layer 32 throws here, and the handler below reports it
                            // as "layer: layer 32 is outside 0..31" with the object's path.
                            o.Layer = layer is >= 0 and <= 31 ? layer : throw new FormatException($"layer {layer} is outside 0..31");
                            break;
                        case "tag":
                            o.Tag = JsonValues.ReadString(p.Value);
                            break;
                        case "position":
                            position = JsonValues.ReadVector3(p.Value);
                            break;
                        case "rotation":
                            rotation = JsonValues.ReadQuaternion(p.Value);
                            // Written as a negated comparison so that NaN is refused too, since
                            // NaN > 1e-12 is false. The limit is on the squared length, so a
                            // length of about 1e-6 or less counts as zero.
                            if (!(rotation.LengthSquared() > 1e-12f))
                            {
                                throw new FormatException("rotation is not a rotation (zero length)");
                            }

                            break;
                        case "scale":
                            o.Transform.LocalScale = JsonValues.ReadVector3(p.Value);
                            break;
                        case "components":
                            // Errors that already carry a component's path are
                            // TemplateLoadExceptions and pass the handler below untouched; only a
                            // plain FormatException gets the key name added.
                            ReadComponents(o, p.Value, path);
                            break;
                        case "children":
                            children = p.Value;
                            break;
                        default:
                            throw new FormatException($"unknown key \"{p.Name}\"");
                    }
                }
                catch (FormatException ex)
                {
                    throw Fail(path, $"{p.Name}: {ex.Message}", ex);
                }
            }

            o.Transform.SetLocalPositionAndRotation(position, rotation);
            // A missing "children" key leaves the element Undefined and means no children; an
            // explicit null is a value of the wrong kind and fails.
            if (children.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in children.EnumerateArray())
                {
                    // The result is not needed, because the child is attached to its parent when
                    // it is created.
                    ReadObject(child, o.Transform, path, depth + 1);
                }
            }
            else if (children.ValueKind != JsonValueKind.Undefined)
            {
                throw Fail(path, "children: expected an array");
            }

            return o;
        }

        /// <summary>
        /// Adds the listed components in order and sets their enabled state, but leaves their
        /// fields to the second pass. The index counted here serves error messages only.
        /// </summary>
        private void ReadComponents(SceneObject o, JsonElement list, string path)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("expected an array");
            }

            int index = 0;
            foreach (var c in list.EnumerateArray())
            {
                string where = $"{path}, component {index}";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                {
                    throw Fail(where, "a component needs a \"type\" text");
                }

                string typeName = t.GetString()!;
                where = $"{path}, component {index} ({typeName})";
                if (!ComponentRegistry.TryGetType(typeName, out var type))
                {
                    throw Fail(where, $"unknown component type '{typeName}' (not registered)");
                }

                Component component;
                try
                {
                    component = o.AddComponent(type);
                }
                catch (Exception e) when (e is not TemplateLoadException)
                {
                    // Exceptions thrown while a component is created may arrive wrapped by
                    // reflection, so the message comes from the innermost one and the whole chain
                    // is kept as the inner exception.
                    throw Fail(where, $"the component cannot be created: {e.GetBaseException().Message}", e);
                }

                // Stays Undefined when the key is absent; such a component is not queued and keeps
                // the values it was created with.
                var fields = default(JsonElement);
                foreach (var p in c.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "type":
                            break;
                        case "enabled":
                            component.Enabled = p.Value.ValueKind switch
                            {
                                JsonValueKind.True => true,
                                JsonValueKind.False => false,
                                _ => throw Fail(where, "enabled: expected true or false"),
                            };
                            break;
                        case "fields":
                            fields = p.Value.ValueKind == JsonValueKind.Object ? p.Value : throw Fail(where, "fields: expected an object");
                            break;
                        default:
                            throw Fail(where, $"unknown key \"{p.Name}\"");
                    }
                }

                if (fields.ValueKind == JsonValueKind.Object)
                {
                    // Values cannot be read yet, since they may name objects or components that
                    // have not been created.
                    _pending.Add((component, fields, where));
                }

                index++;
            }
        }

        /// <summary>
        /// Sets the fields the template gives and leaves the others at the values the component was
        /// created with. Names are matched with case against TemplateMembers.Of.
        /// </summary>
        private void AssignFields(Component component, JsonElement fields, string path)
        {
            var members = TemplateMembers.Of(component.GetType());
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in fields.EnumerateObject())
            {
                string where = $"{path}, field {p.Name}";
                // JsonDocument keeps repeated keys and enumerates them all, so without this check
                // a later value would silently replace an earlier one.
                if (!seen.Add(p.Name))
                {
                    throw Fail(where, "the field is given twice");
                }

                var member = Array.Find(members, m => m.Name == p.Name);
                var shape = member == null ? null : TemplateMembers.ShapeOf(member.Type);
                // An unknown name and a member whose type a template cannot hold end in the same
                // error.
                if (member == null || shape == null)
                {
                    throw Fail(where, $"{component.GetType().Name} has no template field '{p.Name}'");
                }

                object? value;
                try
                {
                    value = ReadValue(p.Value, member.Type, shape);
                }
                catch (FormatException e)
                {
                    throw Fail(where, e.Message, e);
                }

                // Writes the field itself, so for an auto-property no setter runs.
                member.Field.SetValue(component, value);
            }
        }

        /// <summary>
        /// Reads a single value directly, or builds an array or list one item at a time. For a
        /// collection, null gives null while [] gives an empty collection.
        /// </summary>
        private object? ReadValue(JsonElement e, Type type, TemplateValueShape shape)
        {
            if (!shape.IsCollection)
            {
                return ReadOne(e, shape.Kind, type);
            }

            if (e.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (e.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"expected an array, found {JsonValues.Describe(e)}");
            }

            int count = e.GetArrayLength();
            // The same argument means two things: an array gets its full length, while a list gets
            // only capacity and starts empty. That is why items are stored by index in one and
            // added to the other.
            IList list = shape.IsArray ? Array.CreateInstance(shape.ElementType, count) : (IList)Activator.CreateInstance(type, count)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                object? value;
                try
                {
                    value = ReadOne(item, shape.Kind, shape.ElementType);
                }
                catch (FormatException ex)
                {
                    // Adds the position to the message: [1, 2, 300] for a byte array fails with
                    // "item 2: 300 is out of range for Byte".
                    throw new FormatException($"item {i}: {ex.Message}", ex);
                }

                if (shape.IsArray)
                {
                    list[i] = value;
                }
                else
                {
                    list.Add(value);
                }

                i++;
            }

            return list;
        }

        /// <summary>
        /// Converts one JSON value to the exact .NET type of the field or element, because the
        /// reflection and IList calls that store it do no parsing. Runs in the second pass, when
        /// references can be resolved.
        /// </summary>
        private object? ReadOne(JsonElement e, TemplateValueKind kind, Type type)
        {
            // Handled before the switch, so null is accepted for texts, references and assets
            // alike, and refused for numbers, enumerations and other value types.
            if (e.ValueKind == JsonValueKind.Null)
            {
                return type.IsValueType ? throw new FormatException($"a {type.Name} cannot be null") : null;
            }

            switch (kind)
            {
                case TemplateValueKind.Bool:
                    return JsonValues.ReadBool(e);
                case TemplateValueKind.Integer:
                    // Decimal holds the full long and ulong ranges exactly, where a double loses
                    // digits above 2^53. The test is on the value, not the spelling: 3.0 passes as
                    // 3, and 3.5 fails.
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetDecimal(out var d) || decimal.Truncate(d) != d)
                    {
                        throw new FormatException($"expected a whole number, found {JsonValues.Describe(e)}");
                    }

                    try
                    {
                        // The conversion doubles as the range check: 300 for a byte overflows and
                        // is reported as out of range.
                        return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
                    }
                    catch (OverflowException)
                    {
                        throw new FormatException($"{d} is out of range for {type.Name}");
                    }

                case TemplateValueKind.Single:
                    return JsonValues.ReadFloat(e);
                case TemplateValueKind.Double:
                    return JsonValues.ReadDouble(e);
                case TemplateValueKind.String:
                    return JsonValues.ReadString(e);
                case TemplateValueKind.Enum:
                    var text = JsonValues.ReadString(e);
                    // Upper and lower case must match the declared name.
                    return Enum.TryParse(type, text, ignoreCase: false, out var value) ? value : throw new FormatException($"'{text}' is not a {type.Name}");
                case TemplateValueKind.Vector2:
                    var v2 = JsonValues.ReadFloats(e, 2);
                    return new Vector2(v2[0], v2[1]);
                case TemplateValueKind.Vector3:
                    return JsonValues.ReadVector3(e);
                case TemplateValueKind.Vector4:
                    var v4 = JsonValues.ReadFloats(e, 4);
                    return new Vector4(v4[0], v4[1], v4[2], v4[3]);
                case TemplateValueKind.Quaternion:
                    return JsonValues.ReadQuaternion(e);
                case TemplateValueKind.Color:
                    return JsonValues.ReadColor(e);
                case TemplateValueKind.ObjectRef:
                    // A SceneObject field can hold an object of this template or another template
                    // as an asset. ReadReference returns null only after setting the asset name,
                    // so the name is present when ResolveAsset is called.
                    return ReadReference(e, allowComponent: false, out var asset) is { } obj ? obj : ResolveAsset(asset!, type);
                case TemplateValueKind.TransformRef:
                    // An asset reference comes back as null here and is refused, since a transform
                    // can only be one inside this template.
                    return (ReadReference(e, allowComponent: false, out _) ?? throw new FormatException("expected {\"object\": id}")).Transform;
                case TemplateValueKind.ComponentRef:
                    return ReadComponentReference(e, type);
                case TemplateValueKind.Record:
                    return TemplateRecords.Read(e, type);
                case TemplateValueKind.UiMaterial:
                    var materialName = JsonValues.ReadString(e);
                    return UI.UiMaterial.Find(materialName) ?? throw new FormatException($"'{materialName}' is not a UI material");
                default:
                    // The remaining kind is Asset, whose value must be an asset reference.
                    return ResolveAsset(ReadAssetName(e), type);
            }
        }

        /// <summary>An object reference, or null with the asset name of an asset reference.</summary>
        private SceneObject? ReadReference(JsonElement e, bool allowComponent, out string? assetName)
        {
            assetName = null;
            // Tested first, so an element with both "asset" and "object" is refused by
            // ReadAssetName as having an unknown key.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out _))
            {
                assetName = ReadAssetName(e);
                return null;
            }

            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("object", out var idJson) ||
                idJson.ValueKind != JsonValueKind.Number || !idJson.TryGetInt32(out int id))
            {
                throw new FormatException($"expected a reference {{\"object\": id}}, found {JsonValues.Describe(e)}");
            }

            foreach (var p in e.EnumerateObject())
            {
                // A "component" key is accepted only for component fields; in an object or
                // transform field it is an error rather than being ignored.
                if (p.Name != "object" && !(allowComponent && p.Name == "component"))
                {
                    throw new FormatException($"unknown key \"{p.Name}\" in a reference");
                }
            }

            return _objects.TryGetValue(id, out var o) ? o : throw new FormatException($"reference to object {id}, which is not in the template");
        }

        /// <summary>
        /// Finds the object first, then the component by its index on that object, then checks its
        /// type against the field.
        /// </summary>
        private Component ReadComponentReference(JsonElement e, Type type)
        {
            var o = ReadReference(e, allowComponent: true, out _) ?? throw new FormatException("a component reference names an object of the template, not an asset");
            if (!e.TryGetProperty("component", out var ix) || ix.ValueKind != JsonValueKind.Number || !ix.TryGetInt32(out int index))
            {
                throw new FormatException("a component reference needs a whole-number \"component\" index");
            }

            // The index counts in the object's live component list, which is complete because the
            // first pass has finished.
            var components = o.Components;
            if (index < 0 || index >= components.Count)
            {
                throw new FormatException($"reference to component {index} of '{o.Name}', which has {components.Count}");
            }

            var c = components[index];
            // A component of a derived type also fits; without this test a mismatch would surface
            // only when the field is set, without a template path.
            return type.IsInstanceOfType(c) ? c : throw new FormatException($"component {index} of '{o.Name}' is a {c.GetType().Name}, not a {type.Name}");
        }

        private static string ReadAssetName(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var name) || name.ValueKind != JsonValueKind.String ||
                string.IsNullOrEmpty(name.GetString()))
            {
                throw new FormatException($"expected an asset reference {{\"asset\": \"name\"}}, found {JsonValues.Describe(e)}");
            }

            // The reference must have this one key and no other, so a misspelt or extra key is
            // reported.
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name != "asset")
                {
                    throw new FormatException($"unknown key \"{p.Name}\" in an asset reference");
                }
            }

            return name.GetString()!;
        }

        private object ResolveAsset(string name, Type type)
        {
            object? asset;
            try
            {
                asset = assets.Resolve(name, type);
            }
            catch (Exception e) when (e is TemplateLoadException or InvalidDataException or IOException)
            {
                throw new FormatException($"asset '{name}' ({type.Name}) cannot be loaded: {e.Message}", e);
            }

            // A missing asset and one of the wrong type give the same error, so the value returned
            // is never null and always fits the field.
            return asset != null && type.IsInstanceOfType(asset) ? asset : throw new FormatException($"asset '{name}' ({type.Name}) not found");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)", which
        /// also works inside conditional and switch expressions.
        /// </summary>
        private TemplateLoadException Fail(string path, string problem, Exception? inner = null) => new(templateName, path, problem, inner);
    }
}
