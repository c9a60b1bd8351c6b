/*
 * Sorts the words after a command into named values and switches, using the name sets the caller
 * gives to Parse, the only way to get an instance. Value and Has then read the result.
 */
namespace DinoCare.Server.CommandLine;

/// <summary>"--name value" options and "--flag" switches after the command word.</summary>
internal sealed class CommandArguments
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    private CommandArguments()
    {
    }

    public static CommandArguments Parse(IEnumerable<string> arguments, IReadOnlySet<string> valueNames, IReadOnlySet<string> flagNames)
    {
        var parsed = new CommandArguments();
        using var items = arguments.GetEnumerator();
        while (items.MoveNext())
        {
            var name = items.Current;
            if (flagNames.Contains(name))
            {
                parsed._flags.Add(name);
            }
            else if (valueNames.Contains(name))
            {
                // The next word is taken as the value whatever it looks like: "--db --up" stores
                // "--up" under --db and sets no switch.
                if (!items.MoveNext())
                {
                    throw new CommandLineException($"{name} needs a value.");
                }
                // An option given twice keeps its last value.
                parsed._values[name] = items.Current;
            }
            else
            {
                throw new CommandLineException($"Unknown option {name}.");
            }
        }
        return parsed;
    }

    /// <summary>
    /// Null means the option was not given, which callers use to apply their defaults.
    /// </summary>
    public string? Value(string name) => _values.GetValueOrDefault(name);

    public bool Has(string name) => _flags.Contains(name);
}
