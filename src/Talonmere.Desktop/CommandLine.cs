using System.Globalization;

namespace Talonmere.Desktop;

/// <summary>
/// The desktop host's command line. Options it does not know are kept in <see cref="All"/> for
/// the game's own start-up (for example <c>--env N --level N --bot</c>).
/// </summary>
public sealed class CommandLine
{
    /// <summary>Scene to start in (<c>--scene NAME</c>), or null for the game's default.</summary>
    public string? Scene { get; private set; }

    /// <summary>Frames to run before quitting (<c>--frames N</c>), 0 to run until quit.</summary>
    public int Frames { get; private set; }

    /// <summary>Where to save the last frame as PNG (<c>--screenshot FILE</c>), absolute.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Seed for the engine's random source (<c>--seed N</c>).</summary>
    public int? Seed { get; private set; }

    /// <summary>Runs the loop without a window (<c>--headless</c>).</summary>
    public bool Headless { get; private set; }

    /// <summary>Runs the render benchmark instead of the game (<c>--bench-render</c>).</summary>
    public bool BenchRender { get; private set; }

    /// <summary>Starts in full screen (<c>--fullscreen</c>).</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>Advances every frame by 1/60 s whatever the wall clock did (<c>--fixed-step</c>), for repeatable runs.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>Every argument as given, for the game's start-up.</summary>
    public IReadOnlyList<string> All { get; private set; } = Array.Empty<string>();

    /// <summary>Problems found while reading the arguments (one line each).</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Reads <paramref name="args"/>.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine { All = args };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (a)
            {
                case "--scene":
                    if (c.Need(a, next))
                    {
                        c.Scene = next;
                        i++;
                    }
                    break;
                case "--frames":
                    if (c.Need(a, next))
                    {
                        if (int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
                        {
                            c.Frames = n;
                        }
                        else
                        {
                            c.Errors.Add($"--frames needs a whole number of frames, not '{next}'.");
                        }
                        i++;
                    }
                    break;
                case "--screenshot":
                    if (c.Need(a, next))
                    {
                        c.Screenshot = Path.GetFullPath(next!);
                        i++;
                    }
                    break;
                case "--seed":
                    if (c.Need(a, next))
                    {
                        if (int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        {
                            c.Seed = s;
                        }
                        else
                        {
                            c.Errors.Add($"--seed needs a whole number, not '{next}'.");
                        }
                        i++;
                    }
                    break;
                case "--data-dir":
                    // DataFolder.Configure reads it; skip the value here.
                    i++;
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--bench-render":
                    c.BenchRender = true;
                    break;
                case "--fullscreen":
                    c.Fullscreen = true;
                    break;
                case "--fixed-step":
                    c.FixedStep = true;
                    break;
            }
        }
        return c;
    }

    private bool Need(string option, string? value)
    {
        if (value is null)
        {
            Errors.Add($"{option} needs a value.");
            return false;
        }
        return true;
    }
}
