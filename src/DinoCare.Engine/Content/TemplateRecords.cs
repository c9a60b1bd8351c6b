/*
 * Converts a closed set of record types to and from JSON objects by reflection, so a constructor's
 * parameter list serves as the schema in both directions. Write walks the parameters and fetches
 * each value from the matching property; Read gathers one argument per parameter and invokes that
 * same constructor. WriteMember and ReadMember handle single members and call back into Write and
 * Read for nested records and lists of them. TemplateWriter enters through Write for values of the
 * Record kind. Malformed input found here is reported as a FormatException, whose message gains
 * the member name or item index at each level it passes.
 */
using System.Reflection;
using System.Text.Json;

namespace DinoCare.Engine.Content;

/// <summary>
/// Small value records that templates hold as JSON objects, one member per parameter of the record's widest
/// public constructor, read back through that constructor: the UI's padding and tint sets, and a state
/// machine's states, parameters, transitions and conditions. Members are numbers, booleans, text, enumerations,
/// colours, optional numbers (null when absent), and lists of records. Each member is read from the property
/// of the same name (letter case aside); a value the constructor refuses fails the read.
/// </summary>
internal static class TemplateRecords
{
    /// <summary>
    /// The match is on the exact type, so a derived type does not count. A type added here needs a
    /// public property for each parameter of its widest constructor, and member types that both
    /// WriteMember and ReadMember handle.
    /// </summary>
    private static readonly Type[] Supported =
    [
        typeof(UI.UiPadding), typeof(UI.TintColors), typeof(Animation.MachineState), typeof(Animation.MachineParameter),
        typeof(Animation.StateTransition), typeof(Animation.TransitionCondition),
    ];

    public static bool IsRecord(Type t) => Array.IndexOf(Supported, t) >= 0;

    public static void Write(Utf8JsonWriter w, object value)
    {
        var type = value.GetType();
        var ctor = Constructor(type);
        w.WriteStartObject();
        // Parameter order decides key order, which keeps the output the same for equal records.
        foreach (var p in ctor.GetParameters())
        {
            var prop = Property(type, p.Name!);
            w.WritePropertyName(p.Name!);
            // The declared type goes along because list detection depends on it: a parameter typed
            // as an interface is still written as a list, whatever collection the property holds.
            WriteMember(w, prop.GetValue(value), p.ParameterType);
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
            // The key must match the parameter name exactly, case included. A default value on the
            // parameter does not help: an optional number has to be present as null.
            if (!e.TryGetProperty(p.Name!, out var v))
            {
                throw new FormatException($"a {type.Name} needs \"{p.Name}\"");
            }

            // Each level puts its own name in front, so a fault in the second record of a list
            // reads as the list's name, then "item 1", then the failing member.
            try
            {
                args[i] = ReadMember(v, p.ParameterType);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{p.Name}: {ex.Message}", ex);
            }
        }

        // This runs after the required keys were found, so a misspelt key is reported as a missing
        // one first. A key given twice passes, and the lookup above takes its last value.
        foreach (var member in e.EnumerateObject())
        {
            if (Array.FindIndex(parameters, p => p.Name == member.Name) < 0)
            {
                throw new FormatException($"unknown key \"{member.Name}\" in a {type.Name}");
            }
        }

        // Invoke wraps whatever the constructor throws. Only argument exceptions, including the
        // null and out-of-range kinds, become format errors; others leave still wrapped.
        try
        {
            return ctor.Invoke(args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is ArgumentException inner)
        {
            throw new FormatException($"not a valid {type.Name}: {inner.Message}", inner);
        }
    }

    /// <summary>
    /// GetConstructors lists public constructors only, so a record's compiler-made copy constructor
    /// is not considered. Sorting is stable, so on a tie the first in reflection order wins.
    /// </summary>
    private static ConstructorInfo Constructor(Type t) =>
        t.GetConstructors().OrderByDescending(c => c.GetParameters().Length).First();

    /// <summary>
    /// Case is ignored because constructor parameters start with a small letter, as blendSeconds
    /// does, while properties usually start with a capital.
    /// </summary>
    private static PropertyInfo Property(Type t, string name) =>
        t.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase)
        ?? throw new InvalidOperationException($"{t.Name} has no property for its constructor's \"{name}\"");

    /// <summary>The record type of a list member (an enumerable, list or array of records), or null.</summary>
    private static Type? ListElement(Type t)
    {
        if (t.IsArray)
        {
            return IsRecord(t.GetElementType()!) ? t.GetElementType() : null;
        }

        // Accepts a generic type with one argument only if a List of that record can be assigned
        // to it, since ReadMember builds exactly such a list. IReadOnlyList and IEnumerable pass;
        // a HashSet or a Nullable does not.
        if (t.IsGenericType && t.GetGenericArguments() is [var element] && IsRecord(element) &&
            t.IsAssignableFrom(typeof(List<>).MakeGenericType(element)))
        {
            return element;
        }

        return null;
    }

    private static void WriteMember(Utf8JsonWriter w, object? v, Type declared)
    {
        if (v == null)
        {
            w.WriteNullValue();
            return;
        }

        if (ListElement(declared) != null)
        {
            w.WriteStartArray();
            foreach (var item in (System.Collections.IEnumerable)v)
            {
                Write(w, item);
            }

            w.WriteEndArray();
            return;
        }

        // Dispatch is on the boxed value, and a nullable with a value boxes as its plain type: a
        // float? holding 0.5 takes the float case.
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
            case string s:
                w.WriteStringValue(s);
                break;
            case Color c:
                JsonValues.WriteColor(w, c);
                break;
            case Enum en:
                w.WriteStringValue(en.ToString());
                break;
            default:
                if (IsRecord(v.GetType()))
                {
                    Write(w, v);
                    break;
                }

                throw new InvalidOperationException($"a {v.GetType().Name} cannot be written in a record");
        }
    }

    private static object? ReadMember(JsonElement e, Type t)
    {
        // Null is accepted here for nullable value types; with a value present, the underlying
        // type's reader does the work.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            return e.ValueKind == JsonValueKind.Null ? null : ReadMember(e, underlying);
        }

        if (ListElement(t) is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"expected an array, found {JsonValues.Describe(e)}");
            }

            // The list must have the real element type, because Invoke accepts only an argument
            // assignable to the parameter.
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), e.GetArrayLength())!;
            int index = 0;
            foreach (var item in e.EnumerateArray())
            {
                try
                {
                    list.Add(Read(item, element));
                }
                catch (FormatException ex)
                {
                    throw new FormatException($"item {index}: {ex.Message}", ex);
                }

                index++;
            }

            // An array parameter does not accept a List, so the items are copied over.
            if (t.IsArray)
            {
                var array = Array.CreateInstance(element, list.Count);
                list.CopyTo(array, 0);
                return array;
            }

            return list;
        }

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

        if (t == typeof(string))
        {
            // Text members may be null where the record allows it (a transition from any state).
            return e.ValueKind == JsonValueKind.Null ? null : JsonValues.ReadString(e);
        }

        if (t == typeof(Color))
        {
            return JsonValues.ReadColor(e);
        }

        if (t.IsEnum)
        {
            var text = JsonValues.ReadString(e);
            // Names must match in case. TryParse also takes numeric text, which is what ToString
            // yields for a value without a name.
            return Enum.TryParse(t, text, ignoreCase: false, out var value) ? value! : throw new FormatException($"'{text}' is not a {t.Name}");
        }

        if (IsRecord(t))
        {
            return Read(e, t);
        }

        throw new FormatException($"a {t.Name} cannot be read in a record");
    }
}
