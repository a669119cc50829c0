using System.Globalization;

namespace Talonmere.Engine;

/// <summary>One option the command line may hold: its name (with the dashes) and how many values follow it.</summary>
public readonly record struct OptionSpec(string Name, int ValueCount = 0);

/// <summary>
/// The command line read once against every option the game knows: the engine's, the host's and
/// the game's. Each option takes the values that follow it, whatever they look like; an unknown
/// option, a stray word, a missing value or a value of the wrong kind is one line in
/// <see cref="Errors"/>, and a host that finds any stops before the first frame with exit code
/// <see cref="BadUsageExitCode"/>.
/// </summary>
public sealed class ParsedOptions
{
    /// <summary>The process exit code for a command line with errors.</summary>
    public const int BadUsageExitCode = 2;

    private readonly Dictionary<string, List<string[]>> _found = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    private ParsedOptions(IReadOnlyList<string> all) => All = all;

    /// <summary>Every argument as given.</summary>
    public IReadOnlyList<string> All { get; }

    /// <summary>The problems found, one line each, in the order met.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Reads <paramref name="args"/> against the options of every part that takes part in the command line.</summary>
    public static ParsedOptions Parse(IReadOnlyList<string> args, params IEnumerable<OptionSpec>[] known)
    {
        var specs = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var group in known)
        {
            foreach (var spec in group)
            {
                specs[spec.Name] = spec.ValueCount;
            }
        }
        var parsed = new ParsedOptions(args);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!specs.TryGetValue(a, out int count))
            {
                parsed.AddError(a.StartsWith("--", StringComparison.Ordinal) ? $"Unknown option {a}." : $"Unexpected argument '{a}'.");
                continue;
            }
            if (i + count >= args.Count)
            {
                parsed.AddError(count == 1 ? $"{a} needs a value." : $"{a} needs {count} values.");
                break;
            }
            var values = new string[count];
            for (int k = 0; k < count; k++)
            {
                values[k] = args[++i];
            }
            if (!parsed._found.TryGetValue(a, out var list))
            {
                parsed._found[a] = list = new List<string[]>();
            }
            list.Add(values);
        }
        return parsed;
    }

    /// <summary>Records a problem with a value; the reader of an option calls it.</summary>
    public void AddError(string line) => _errors.Add(line);

    /// <summary>Whether <paramref name="name"/> was given.</summary>
    public bool Has(string name) => _found.ContainsKey(name);

    /// <summary>The value of the last <paramref name="name"/> given, or null.</summary>
    public string? Text(string name) => _found.TryGetValue(name, out var list) && list[^1].Length > 0 ? list[^1][0] : null;

    /// <summary>The values of every <paramref name="name"/> given, in order.</summary>
    public IReadOnlyList<string[]> Each(string name) => _found.TryGetValue(name, out var list) ? list : Array.Empty<string[]>();

    /// <summary>
    /// The whole number given with the last <paramref name="name"/>, or null when absent. A value that is
    /// not a whole number in [<paramref name="min"/>, <paramref name="max"/>] is an error and reads null.
    /// </summary>
    public int? Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        string? text = Text(name);
        if (text is null)
        {
            return null;
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
        {
            return v;
        }
        string range = (min, max) switch
        {
            (int.MinValue, int.MaxValue) => "",
            (_, int.MaxValue) => $" from {min} up",
            _ => $" from {min} to {max}",
        };
        AddError($"{name} needs a whole number{range}, not '{text}'.");
        return null;
    }
}
