using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace DinoCare.Engine.Content;

/// <summary>
/// Number and vector values in the engine's JSON formats. Floats are written in their shortest form that
/// reads back to the same value; the values JSON has no number for are written as "NaN", "Infinity" and
/// "-Infinity".
/// </summary>
internal static class JsonValues
{
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    public static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteStringValue(float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
    }

    public static void WriteDouble(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteStringValue(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
    }

    public static void WriteFloats(Utf8JsonWriter w, ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            WriteFloat(w, v);
        }

        w.WriteEndArray();
    }

    public static void WriteVector3(Utf8JsonWriter w, Vector3 v) => WriteFloats(w, [v.X, v.Y, v.Z]);

    public static void WriteQuaternion(Utf8JsonWriter w, Quaternion q) => WriteFloats(w, [q.X, q.Y, q.Z, q.W]);

    public static void WriteColor(Utf8JsonWriter w, Color c) => WriteFloats(w, [c.R, c.G, c.B, c.A]);

    public static double ReadDouble(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            return e.GetDouble();
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }

        throw new FormatException($"expected a number, found {Describe(e)}");
    }

    public static float ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Parsed as float directly so that a written float reads back bit for bit.
            return float.Parse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        return (float)ReadDouble(e);
    }

    /// <summary>Exactly <paramref name="count"/> numbers.</summary>
    public static float[] ReadFloats(JsonElement e, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw new FormatException($"expected an array of {count} numbers, found {Describe(e)}");
        }

        var values = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i++] = ReadFloat(item);
        }

        return values;
    }

    public static Vector3 ReadVector3(JsonElement e)
    {
        var f = ReadFloats(e, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Quaternion ReadQuaternion(JsonElement e)
    {
        var f = ReadFloats(e, 4);
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    public static Color ReadColor(JsonElement e)
    {
        var f = ReadFloats(e, 4);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    public static string ReadString(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"expected text, found {Describe(e)}");

    public static bool ReadBool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"expected true or false, found {Describe(e)}"),
    };

    public static int ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new FormatException($"expected a whole number, found {Describe(e)}");

    /// <summary>
    /// True when every name and text in <paramref name="root"/> is Unicode text. The parser lets through an
    /// invalid UTF-8 byte or a lone surrogate escape ("\uD800") inside a string; reading that string would
    /// throw, so a reader checks the whole document once, without recursion, before it reads any of it.
    /// </summary>
    public static bool AllTextIsUnicode(JsonElement root)
    {
        var pending = new Stack<JsonElement>();
        pending.Push(root);
        try
        {
            while (pending.Count > 0)
            {
                var e = pending.Pop();
                switch (e.ValueKind)
                {
                    case JsonValueKind.String:
                        _ = e.GetString();
                        break;
                    case JsonValueKind.Array:
                        foreach (var item in e.EnumerateArray())
                        {
                            pending.Push(item);
                        }

                        break;
                    case JsonValueKind.Object:
                        foreach (var p in e.EnumerateObject())
                        {
                            _ = p.Name;
                            pending.Push(p.Value);
                        }

                        break;
                }
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        return true;
    }

    /// <summary>A short description of a JSON value for error messages.</summary>
    public static string Describe(JsonElement e)
    {
        var text = e.GetRawText();
        return text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
    }
}
