/*
 * Collects the members of one JSON object and writes them later in one go. The table builders
 * chain Int, Str, Step and Steps, each of which appends a key with its value and returns the same
 * row; DataTables then calls Write once per row inside an open array. Values are kept as plain
 * objects, so Write picks the JSON form from the runtime type, and a new kind of value needs both
 * an adding method and a case there.
 */
using System.Text.Json;

namespace DinoCare.Content.Tables;

/// <summary>One record of a table: its members in the order they are written.</summary>
internal sealed class TableRow
{
    /// <summary>
    /// A list rather than a dictionary, because the order of adding is the order in the file. A key
    /// added twice is kept and written twice.
    /// </summary>
    private readonly List<(string Key, object Value)> _members = [];

    public TableRow Int(string key, int value)
    {
        _members.Add((key, value));
        return this;
    }

    public TableRow Str(string key, string value)
    {
        _members.Add((key, value));
        return this;
    }

    /// <summary>A single step written as one object.</summary>
    public TableRow Step(string key, AnimStep value)
    {
        _members.Add((key, value));
        return this;
    }

    /// <summary>A list of steps written as an array of objects.</summary>
    public TableRow Steps(string key, IReadOnlyList<AnimStep> value)
    {
        _members.Add((key, value));
        return this;
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (key, value) in _members)
        {
            switch (value)
            {
                // The int was boxed when it was added; this pattern unboxes it.
                case int i:
                    w.WriteNumber(key, i);
                    break;
                case string s:
                    w.WriteString(key, s);
                    break;
                case AnimStep step:
                    w.WritePropertyName(key);
                    WriteStep(w, step);
                    break;
                case IReadOnlyList<AnimStep> steps:
                    // An empty list still writes its key, with an empty array as the value.
                    w.WriteStartArray(key);
                    foreach (var step in steps)
                    {
                        WriteStep(w, step);
                    }

                    w.WriteEndArray();
                    break;
                default:
                    // A null value also ends up here, since no type pattern matches null. The
                    // error therefore shows when the row is written, not when the member was
                    // added.
                    throw new InvalidOperationException($"member '{key}' has an unsupported value");
            }
        }

        w.WriteEndObject();
    }

    private static void WriteStep(Utf8JsonWriter w, AnimStep step)
    {
        w.WriteStartObject();
        w.WriteString("name", step.Name);
        w.WriteNumber("count", step.Count);
        w.WriteEndObject();
    }
}
