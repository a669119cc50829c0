/*
 * Turns the text of an input script into the ordered steps that ScriptSession.Open hands to a
 * ScriptRunner. Parse walks the lines, cuts comments and blanks, and gives what is left to
 * ParseLine, which checks the verb, the word count and the numbers before it builds a ScriptStep.
 * The first null from ParseLine ends the walk with an error, so a step that exists has already
 * passed its checks.
 */
using System.Globalization;

namespace Talonmere.Desktop.Scripting;

/// <summary>What a step of an input script does.</summary>
public enum StepKind
{
    Wait,
    Frames,
    Click,
    Key,
    Hold,
    Look,
    Move,
    ExpectScene,
    ExpectPanel,
    ExpectShown,
    ExpectHidden,
    ExpectPref,
    Bot,
    Shot,
    Quit,
}

/// <summary>One line of an input script: its kind, its words and numbers, and where it stands in the file.</summary>
public sealed record ScriptStep(StepKind Kind, int Line, string Text, string Name = "", float A = 0f, float B = 0f, float C = 0f);

/// <summary>
/// Reads input scripts: one step per line, <c>#</c> starts a comment, blank lines are skipped.
/// A line that does not parse is reported with its number and nothing of the script runs.
/// </summary>
public static class ScriptParser
{
    /// <summary>The script's steps, or the one-line error of the first line that does not parse.</summary>
    public static (List<ScriptStep> Steps, string? Error) Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // The comment goes before the trim, so a line holding only a comment ends up empty and
            // is skipped below.
            string line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var step = ParseLine(line, i + 1);
            if (step is null)
            {
                // The steps read so far come back too, but a non-null error is what counts:
                // ScriptSession.Open then builds no runner.
                return (steps, $"Script line {i + 1}: cannot read '{line}'.");
            }
            steps.Add(step);
        }
        return (steps, null);
    }

    private static string StripComment(string line)
    {
        // The first # cuts the line wherever it stands, also inside a caption or path: "click Slot
        // #2" becomes "click Slot".
        int hash = line.IndexOf('#');
        return hash < 0 ? line : line[..hash];
    }

    private static ScriptStep? ParseLine(string line, int number)
    {
        // Needs a trimmed, non-empty line: words[0] then exists and starts at index 0, which the
        // slice for rest relies on.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string verb = words[0].ToLowerInvariant();
        // Keeps the inner spaces, so "click New Game" has the name "New Game" although it splits
        // into three words.
        string rest = line[words[0].Length..].Trim();
        int n = words.Length;
        // A known verb whose guard fails falls through to null, just like an unknown one. "move 2
        // 0 1.5" is accepted and clamped to A = 1, B = 0, C = 1.5, while "wait -1" is refused.
        return verb switch
        {
            "wait" when n == 2 && Number(words[1], out float s) && s >= 0f => new(StepKind.Wait, number, line, A: s),
            "frames" when n == 2 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 0 => new(StepKind.Frames, number, line, A: f),
            "click" when rest.Length > 0 => new(StepKind.Click, number, line, Name: rest),
            "key" when n == 2 && ScriptInput.IsKeyOrButton(words[1]) => new(StepKind.Key, number, line, Name: words[1]),
            "hold" when n == 3 && ScriptInput.IsKeyOrButton(words[1]) && Number(words[2], out float h) && h >= 0f => new(StepKind.Hold, number, line, Name: words[1], A: h),
            "look" when n == 3 && Number(words[1], out float dx) && Number(words[2], out float dy) => new(StepKind.Look, number, line, A: dx, B: dy),
            "move" when n == 4 && Number(words[1], out float x) && Number(words[2], out float y) && Number(words[3], out float t) && t >= 0f
                => new(StepKind.Move, number, line, A: Math.Clamp(x, -1f, 1f), B: Math.Clamp(y, -1f, 1f), C: t),
            "expect-scene" when n == 2 => new(StepKind.ExpectScene, number, line, Name: words[1]),
            "expect-panel" when n == 2 => new(StepKind.ExpectPanel, number, line, Name: words[1]),
            "expect-shown" or "expect-hidden" when n is 2 or 3 && (n == 2 || Number(words[2], out _))
                => new(verb == "expect-shown" ? StepKind.ExpectShown : StepKind.ExpectHidden, number, line, Name: words[1], A: n == 3 ? float.Parse(words[2], CultureInfo.InvariantCulture) : 0f),
            "expect-pref" when n == 3 && int.TryParse(words[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int pv)
                => new(StepKind.ExpectPref, number, line, Name: words[1], A: pv),
            "bot" when n == 2 && words[1].ToLowerInvariant() is "on" or "off" => new(StepKind.Bot, number, line, A: words[1].Equals("on", StringComparison.OrdinalIgnoreCase) ? 1f : 0f),
            "shot" when rest.Length > 0 => new(StepKind.Shot, number, line, Name: Path.GetFullPath(rest)),
            "quit" when n == 1 => new(StepKind.Quit, number, line),
            _ => null,
        };
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike on every machine; the finite check refuses "NaN" and
    /// "Infinity", which TryParse accepts.
    /// </summary>
    private static bool Number(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
