using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Talonmere.Engine;

/// <summary>
/// One option the command line may hold, defined once: its name (with the dashes), how many values
/// follow it, its help line, and what its values must be. The help text, the error lines and the
/// exit code all come from this one definition.
/// </summary>
public readonly record struct OptionSpec(string Name, int ValueCount = 0, string Help = "")
{
    /// <summary>What the values are called in the help text ("N", "DIR", "MOMENT FILE").</summary>
    public string? ValueName { get; init; }

    /// <summary>Whether the value must be a whole number from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public bool WholeNumber { get; init; }

    /// <summary>Smallest whole number allowed.</summary>
    public int Min { get; init; } = int.MinValue;

    /// <summary>Largest whole number allowed.</summary>
    public int Max { get; init; } = int.MaxValue;

    /// <summary>Whether an empty value is refused.</summary>
    public bool NonEmpty { get; init; }

    /// <summary>An option without a value.</summary>
    public static OptionSpec Flag(string name, string help) => new(name, 0, help);

    /// <summary>An option with one text value; an empty one is refused.</summary>
    public static OptionSpec Text(string name, string valueName, string help) => new(name, 1, help) { ValueName = valueName, NonEmpty = true };

    /// <summary>An option with one whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static OptionSpec Number(string name, string help, int min = int.MinValue, int max = int.MaxValue) =>
        new(name, 1, help) { ValueName = "N", WholeNumber = true, Min = min, Max = max };

    /// <summary>What the option's values must be, for its error lines: "a whole number from 0 up", "a DIR", "2 values (MOMENT FILE)".</summary>
    internal string Expects() => WholeNumber ? NumberRange() : ValueCount == 1 ? "a " + (ValueName ?? "value") : $"{ValueCount} values ({ValueName ?? "VALUES"})";

    /// <summary>What a whole-number value must be: "a whole number from 0 up".</summary>
    internal string NumberRange() => (Min, Max) switch
    {
        (int.MinValue, int.MaxValue) => "a whole number",
        (_, int.MaxValue) => $"a whole number from {Min} up",
        _ => $"a whole number from {Min} to {Max}",
    };
}

/// <summary>
/// The command line read once against every option the game knows: the engine's, the host's and
/// the game's, with System.CommandLine. An unknown option, a stray word, a missing value or a value
/// of the wrong kind is one line in <see cref="Errors"/> naming the option and what it expects, and
/// a host that finds any prints them and stops with exit code <see cref="BadUsageExitCode"/> before
/// it touches a file. <c>--help</c> lists every option.
/// </summary>
public sealed class ParsedOptions
{
    /// <summary>The process exit code for a command line with errors.</summary>
    public const int BadUsageExitCode = 2;

    private readonly Dictionary<string, List<string[]>> _found = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();
    private readonly ParseResult _result;

    private ParsedOptions(IReadOnlyList<string> all, ParseResult result)
    {
        All = all;
        _result = result;
    }

    /// <summary>Every argument as given.</summary>
    public IReadOnlyList<string> All { get; }

    /// <summary>The problems found, one line each, in the order met.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Whether <c>--help</c> (or <c>-h</c>, <c>-?</c>) was given.</summary>
    public bool HelpRequested { get; private set; }

    /// <summary>Reads <paramref name="args"/> against the options of every part that takes part in the command line.</summary>
    public static ParsedOptions Parse(IReadOnlyList<string> args, params IEnumerable<OptionSpec>[] known)
    {
        var root = new RootCommand("Talonmere, a first-person hunting game.");
        root.Options.Remove(root.Options.OfType<VersionOption>().FirstOrDefault()!);
        var defined = new List<(OptionSpec Spec, Option<string[]> Option)>();
        foreach (var group in known)
        {
            foreach (var spec in group)
            {
                if (defined.Exists(d => d.Spec.Name == spec.Name))
                {
                    continue;
                }
                var option = Define(spec);
                root.Options.Add(option);
                defined.Add((spec, option));
            }
        }
        var missing = new List<string>();
        var complete = DropOptionsMissingValues(args, defined.ConvertAll(d => d.Spec), missing);
        // "@file" arguments are not read as response files: parsing touches no file.
        var result = root.Parse(complete, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var parsed = new ParsedOptions(args, result) { HelpRequested = result.Action is System.CommandLine.Help.HelpAction };
        parsed._errors.AddRange(missing);
        foreach (var error in result.Errors)
        {
            parsed.AddError(error.Message);
        }
        foreach (var (spec, option) in defined)
        {
            parsed.Collect(spec, result.GetResult(option));
        }
        return parsed;
    }

    /// <summary>Writes the help text (every option with its values and help line) to <paramref name="output"/>.</summary>
    public void WriteHelp(TextWriter output)
    {
        _result.RootCommandResult.Command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
    }

    /// <summary>
    /// The arguments without any option that is not followed by all its values (the line ends, or
    /// another option comes first); each such option is one error line in <paramref name="errors"/>.
    /// Left in, the parser would take the next option's name as the value.
    /// </summary>
    private static List<string> DropOptionsMissingValues(IReadOnlyList<string> args, List<OptionSpec> specs, List<string> errors)
    {
        bool IsOption(string a) => a is "--help" or "-h" or "-?" || specs.Exists(s => s.Name == a);
        var kept = new List<string>(args.Count);
        for (int i = 0; i < args.Count; i++)
        {
            int at = specs.FindIndex(s => s.Name == args[i]);
            int need = at >= 0 ? specs[at].ValueCount : 0;
            int have = 0;
            while (have < need && i + 1 + have < args.Count && !IsOption(args[i + 1 + have]))
            {
                have++;
            }
            if (have < need)
            {
                errors.Add($"{args[i]} needs {specs[at].Expects()}.");
                i += have;
                continue;
            }
            kept.Add(args[i]);
        }
        return kept;
    }

    private static Option<string[]> Define(OptionSpec spec)
    {
        var option = new Option<string[]>(spec.Name)
        {
            Description = spec.Help,
            HelpName = spec.ValueName,
            Arity = spec.ValueCount == 0 ? ArgumentArity.Zero : new ArgumentArity(spec.ValueCount, spec.ValueCount * 16),
            AllowMultipleArgumentsPerToken = spec.ValueCount > 1,
        };
        option.Validators.Add(r => Check(spec, r));
        return option;
    }

    /// <summary>The option's own rules, each broken rule one error line naming the option.</summary>
    private static void Check(OptionSpec spec, OptionResult result)
    {
        var tokens = result.Tokens;
        if (spec.ValueCount > 1 && tokens.Count % spec.ValueCount != 0)
        {
            result.AddError($"{spec.Name} needs {spec.Expects()} each time, not {tokens.Count}.");
            return;
        }
        if (spec.ValueCount == 1 && tokens.Count > 1)
        {
            result.AddError($"{spec.Name} is given {tokens.Count} times; give it once.");
            return;
        }
        foreach (var token in tokens)
        {
            if (!IsValid(spec, token.Value))
            {
                result.AddError($"{spec.Name} needs {spec.Expects()}, not {(token.Value.Length == 0 ? "an empty text" : $"'{token.Value}'")}.");
            }
        }
    }

    private static bool IsValid(OptionSpec spec, string value) =>
        !(spec.NonEmpty && string.IsNullOrWhiteSpace(value)) && (!spec.WholeNumber || InRange(spec, value, out _));

    private static bool InRange(OptionSpec spec, string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= spec.Min && value <= spec.Max;

    private void Collect(OptionSpec spec, OptionResult? result)
    {
        if (result is null || result.Implicit)
        {
            return;
        }
        var list = new List<string[]>();
        int count = Math.Max(spec.ValueCount, 1);
        var tokens = result.Tokens;
        for (int i = 0; i < tokens.Count; i++)
        {
            if (!IsValid(spec, tokens[i].Value))
            {
                // Reported already; the option reads as not given.
                return;
            }
        }
        if (spec.ValueCount == 0)
        {
            list.Add([]);
        }
        for (int i = 0; spec.ValueCount > 0 && i + count <= tokens.Count; i += count)
        {
            var values = new string[count];
            for (int k = 0; k < count; k++)
            {
                values[k] = tokens[i + k].Value;
            }
            list.Add(values);
        }
        if (list.Count > 0)
        {
            _found[spec.Name] = list;
        }
    }

    /// <summary>Records a problem with a value; the reader of an option calls it.</summary>
    public void AddError(string line) => _errors.Add(line);

    /// <summary>Whether <paramref name="name"/> was given (with a value, when it takes one).</summary>
    public bool Has(string name) => _found.ContainsKey(name);

    /// <summary>The value of the last <paramref name="name"/> given, or null.</summary>
    public string? Text(string name) => _found.TryGetValue(name, out var list) && list[^1].Length > 0 ? list[^1][0] : null;

    /// <summary>The values of every <paramref name="name"/> given, in order.</summary>
    public IReadOnlyList<string[]> Each(string name) => _found.TryGetValue(name, out var list) ? list : Array.Empty<string[]>();

    /// <summary>
    /// The whole number given with the last <paramref name="name"/>, or null when absent. A value that is
    /// not a whole number in [<paramref name="min"/>, <paramref name="max"/>] is an error and reads null
    /// (an option defined as a number has had its range checked already).
    /// </summary>
    public int? Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        string? text = Text(name);
        if (text is null)
        {
            return null;
        }
        var range = new OptionSpec(name) { Min = min, Max = max };
        if (InRange(range, text, out int v))
        {
            return v;
        }
        if (!_errors.Exists(e => e.StartsWith(name + " ", StringComparison.Ordinal)))
        {
            AddError($"{name} needs {range.NumberRange()}, not '{text}'.");
        }
        return null;
    }
}
