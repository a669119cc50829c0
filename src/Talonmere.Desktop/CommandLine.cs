using Talonmere.Content.Hunt;
using Talonmere.Engine;

namespace Talonmere.Desktop;

/// <summary>
/// The desktop host's command line: its own options (<c>--scene</c>, <c>--frames</c>...) read from
/// the one parse of the whole line, which also holds the data folder's and the game's options.
/// </summary>
public sealed class CommandLine
{
    /// <summary>Scene to start in (<c>--scene NAME</c>), or null for the game's default.</summary>
    public string? Scene { get; private init; }

    /// <summary>Frames to run before quitting (<c>--frames N</c>), 0 to run until quit.</summary>
    public int Frames { get; private init; }

    /// <summary>Where to save the last frame as PNG (<c>--screenshot FILE</c>), absolute.</summary>
    public string? Screenshot { get; private init; }

    /// <summary>Seed for the engine's random source (<c>--seed N</c>).</summary>
    public int? Seed { get; private init; }

    /// <summary>Runs the loop without a window (<c>--headless</c>).</summary>
    public bool Headless { get; private init; }

    /// <summary>Runs the render benchmark instead of the game (<c>--bench-render</c>).</summary>
    public bool BenchRender { get; private init; }

    /// <summary>Starts in full screen (<c>--fullscreen</c>).</summary>
    public bool Fullscreen { get; private init; }

    /// <summary>Advances every frame by 1/60 s whatever the wall clock did (<c>--fixed-step</c>), for repeatable runs.</summary>
    public bool FixedStep { get; private init; }

    /// <summary>An input script to play on the frame loop (<c>--script FILE</c>), absolute.</summary>
    public string? Script { get; private init; }

    /// <summary>Every argument as given.</summary>
    public IReadOnlyList<string> All => Parsed.All;

    /// <summary>The whole command line as read, for the data folder and the game's start-up.</summary>
    public ParsedOptions Parsed { get; private init; } = null!;

    /// <summary>Problems found while reading the arguments (one line each); the host then exits with <see cref="ParsedOptions.BadUsageExitCode"/>.</summary>
    public IReadOnlyList<string> Errors => Parsed.Errors;

    /// <summary>The host's own options.</summary>
    public static IReadOnlyList<OptionSpec> Options { get; } =
    [
        OptionSpec.Text("--scene", "NAME", "start in the named scene"),
        OptionSpec.Number("--frames", "quit after N frames (0: run until quit)", min: 0),
        OptionSpec.Text("--screenshot", "FILE", "save the last frame as a PNG"),
        OptionSpec.Number("--seed", "seed the random source"),
        OptionSpec.Flag("--headless", "run the frame loop without a window"),
        OptionSpec.Flag("--bench-render", "run the render benchmark instead of the game"),
        OptionSpec.Text("--without", "NAMES", "with --bench-render and --env: also time each named look switched off (comma list, or all)"),
        OptionSpec.Flag("--fullscreen", "start full screen"),
        OptionSpec.Text("--script", "FILE", "play an input script on the frame loop"),
        OptionSpec.Flag("--fixed-step", "advance every windowed frame by 1/60 s, whatever the wall clock did"),
        OptionSpec.Text("--record", "FILE", "record the run into a replay file"),
        OptionSpec.Text("--replay", "FILE", "play a replay file back, with the real input ignored"),
    ];

    /// <summary>Whether <c>--help</c> was given: the host prints <see cref="ParsedOptions.WriteHelp"/> and exits.</summary>
    public bool HelpRequested => Parsed.HelpRequested;

    /// <summary>
    /// Reads <paramref name="args"/> against every option of the engine, the host and the game, and
    /// hands the game's options to its start-up (which checks their values).
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var parsed = ParsedOptions.Parse(args, DataFolder.Options, LaunchOptions.Options, Options);
        var screenshot = parsed.Text("--screenshot");
        var script = parsed.Text("--script");
        var c = new CommandLine
        {
            Parsed = parsed,
            Scene = parsed.Text("--scene"),
            Frames = parsed.Int("--frames") ?? 0,
            Screenshot = screenshot is null ? null : Path.GetFullPath(screenshot),
            Seed = parsed.Int("--seed"),
            Headless = parsed.Has("--headless"),
            BenchRender = parsed.Has("--bench-render"),
            Fullscreen = parsed.Has("--fullscreen"),
            FixedStep = parsed.Has("--fixed-step"),
            Script = script is null ? null : Path.GetFullPath(script),
        };
        LaunchOptions.Read(parsed);
        return c;
    }
}
