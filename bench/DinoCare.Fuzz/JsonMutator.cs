/*
 * Damages a JSON document through its node tree, so that what comes out still has JSON structure.
 * Mutate parses the bytes, lists the nodes once, applies one to three random edits to the tree and
 * writes it back as UTF-8. The node list is not refreshed between edits: later rounds may pick
 * nodes that an earlier one detached, and such picks change nothing in the output. Bad string
 * escapes cannot be held by the tree, so a marker stands in for them until the tree has become
 * text.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace DinoCare.Fuzz;

/// <summary>
/// Damage that keeps a JSON document JSON, so that it gets past the parser into the reader: numbers set to odd
/// values, texts to bad escapes, array items copied many times, members dropped or copied between objects, and
/// runs of objects chained into deep trees through a member (a glTF node's "children", a template's "children").
/// </summary>
internal static class JsonMutator
{
    /// <summary>
    /// Its control characters make it unlikely to match a text already in the document. It is
    /// searched for in its serialized form, quotes and escapes included.
    /// </summary>
    private const string Marker = "\u0001MARK\u0001";

    /// <summary>Most bytes one copying step may add, so that the harness itself stays small.</summary>
    private const int MaxGrowth = 4 * 1024 * 1024;

    /// <summary>
    /// These are pieces of JSON source with their quotes, not string values: lone halves of
    /// surrogate pairs, an empty string and an escaped NUL. They go into the finished text as they
    /// stand.
    /// </summary>
    private static readonly string[] BadTexts = ["\"\\uD800\"", "\"\\uDC00x\"", "\"a\\uDBFFb\"", "\"\"", "\"\\u0000\""];

    /// <summary>
    /// Whole values are written without a decimal point, so a reader that wants an integer can
    /// still get as far as its range checks. Some lie on or just past the 16-bit and 32-bit limits,
    /// and 1e300 is beyond a float.
    /// </summary>
    private static readonly double[] Numbers = [0, -1, 1, 2, 3, 4, 5, 255, 256, 5120, 5121, 5123, 5125, 5126, 5131, 65535, 65536, 2147483647, -2147483648, 4294967296, 1e9, 0.5, -0.5, 1e300];

    /// <summary>A damaged copy of <paramref name="json"/>, or null when it does not parse (the caller damages bytes then).</summary>
    public static byte[]? Mutate(Random rng, byte[] json)
    {
        // Stays null for the document "null", which parses but leaves no node to edit.
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
#pragma warning disable CA1031 // Not JSON (any more): plain damage instead.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }

        if (root == null)
        {
            return null;
        }

        // Walks the tree with its own stack instead of recursion. The root is listed too, while
        // JSON nulls have no node and are left out.
        var all = new List<JsonNode>();
        var pending = new Stack<JsonNode>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            all.Add(node);
            foreach (var child in node switch { JsonObject o => o.Select(p => p.Value), JsonArray a => a, _ => [] })
            {
                if (child != null)
                {
                    pending.Push(child);
                }
            }
        }

        string? badText = null;
        int rounds = 1 + rng.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            switch (rng.Next(7))
            {
                case 0:
                case 1:
                    {
                        // Strings and booleans are JsonValue nodes as well, so this may also put a
                        // number where the reader expects another type.
                        var values = all.OfType<JsonValue>().ToList();
                        if (values.Count > 0)
                        {
                            Replace(values[rng.Next(values.Count)], JsonValue.Create(Numbers[rng.Next(Numbers.Length)]));
                        }

                        break;
                    }

                case 2:
                    {
                        var text = all.Where(n => n is JsonValue v && v.TryGetValue<string>(out _)).ToList();
                        if (text.Count > 0)
                        {
                            // One variable serves all rounds: if two rounds come here, both
                            // markers end up as the text picked last.
                            badText = BadTexts[rng.Next(BadTexts.Length)];
                            Replace(text[rng.Next(text.Count)], JsonValue.Create(Marker));
                        }

                        break;
                    }

                case 3:
                    {
                        var arrays = all.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
                        if (arrays.Count > 0)
                        {
                            var array = arrays[rng.Next(arrays.Count)];
                            var item = array[rng.Next(array.Count)];
                            int copies = rng.Next(4) == 0 ? 1 + rng.Next(20000) : 1 + rng.Next(20);
                            // Keeps the step within MaxGrowth: an item of 1000 characters is
                            // copied at most 4194 times, and one larger than the limit not at all.
                            copies = Math.Min(copies, MaxGrowth / SizeOf(item));
                            for (int i = 0; i < copies; i++)
                            {
                                // A node can have only one parent, so each added item must be a
                                // clone; adding the same node again would throw.
                                array.Add(item?.DeepClone());
                            }
                        }

                        break;
                    }

                case 4:
                    {
                        var objects = all.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                        if (objects.Count > 0)
                        {
                            var o = objects[rng.Next(objects.Count)];
                            o.Remove(o.ElementAt(rng.Next(o.Count)).Key);
                        }

                        break;
                    }

                case 5:
                    {
                        var objects = all.OfType<JsonObject>().ToList();
                        var from = objects[rng.Next(objects.Count)];
                        var to = objects[rng.Next(objects.Count)];
                        if (from.Count > 0 && !ReferenceEquals(from, to))
                        {
                            var (key, value) = from.ElementAt(rng.Next(from.Count));
                            // Overwrites a member of the same name. The clone is taken before it
                            // is attached, so copying an object into one of its own descendants
                            // cannot make a cycle.
                            to[key] = value?.DeepClone();
                        }

                        break;
                    }

                default:
                    Chain(rng, all);
                    break;
            }
        }

        var text2 = root.ToJsonString();
        if (badText != null)
        {
            // Must follow serialization, since the writer would escape or replace what the bad
            // texts contain.
            text2 = text2.Replace(JsonValue.Create(Marker).ToJsonString(), badText, StringComparison.Ordinal);
        }

        return Encoding.UTF8.GetBytes(text2);
    }

    // An array of objects grown to many items, each the only child of the one before it, by index ("nodes" with
    // "children": [i + 1]) or by nesting ("children": [ { ... "children": [ ... ] } ]).
    private static void Chain(Random rng, List<JsonNode> all)
    {
        // Looks at the arrays as they are now, so items added by earlier rounds can be picked and
        // copied too.
        var arrays = all.OfType<JsonArray>().Where(a => a.Count > 0 && a[0] is JsonObject).ToList();
        if (arrays.Count == 0)
        {
            return;
        }

        var array = arrays[rng.Next(arrays.Count)];
        var item = (JsonObject)array[rng.Next(array.Count)]!;
        int length = rng.Next(4) == 0 ? 1000 + rng.Next(20000) : 2 + rng.Next(100);
        // The size limit gives way to the minimum of two, because a chain needs at least one link.
        length = Math.Max(2, Math.Min(length, MaxGrowth / SizeOf(item)));
        if (rng.Next(2) == 0)
        {
            int first = array.Count;
            for (int i = 0; i < length; i++)
            {
                var copy = (JsonObject)item.DeepClone();
                // With 5 items and a length of 3, the copies land at 5, 6 and 7: 5 points to 6, 6
                // points to 7, and the last one loses its "children" below and ends the chain.
                copy["children"] = new JsonArray(first + i + 1 < first + length ? first + i + 1 : 0);
                if (i + 1 == length)
                {
                    copy.Remove("children");
                }

                array.Add(copy);
            }

            if (array.Count > 0 && array[0] is JsonObject head)
            {
                // Hooks the chain to item 0, so a reader that starts there walks down all of it.
                head["children"] = new JsonArray(first);
            }
        }
        else
        {
            var top = (JsonObject)item.DeepClone();
            var at = top;
            // Each level adds an object and an array, so 200 levels nest about 400 deep.
            for (int i = 0; i < Math.Min(length, 200); i++)
            {
                var copy = (JsonObject)item.DeepClone();
                // Without this, the innermost copy would keep the item's own children; the others
                // have theirs replaced in the next pass.
                copy.Remove("children");
                at["children"] = new JsonArray(copy);
                at = copy;
            }

            array.Add(top);
        }
    }

    /// <summary>
    /// Counts the characters of the serialized node, with 4 for "null". It is used as a divisor,
    /// hence at least 1.
    /// </summary>
    private static int SizeOf(JsonNode? node) => Math.Max(1, node?.ToJsonString().Length ?? 4);

    /// <summary>
    /// Does nothing for a node without a parent, which is the root or a node that an earlier edit
    /// has detached.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }
}
