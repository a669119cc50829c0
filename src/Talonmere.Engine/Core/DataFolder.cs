namespace Talonmere.Engine;

/// <summary>
/// The application's persistent data folder. Defaults to the platform's per-user data
/// directory and can be overridden by <c>--data-dir DIR</c> or the environment variable
/// <c>TALONMERE_DATA_DIR</c> (the command line wins).
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "TALONMERE_DATA_DIR";

    private static string? _path;

    /// <summary>The folder's full path. It is created on first use.</summary>
    public static string Path
    {
        get
        {
            if (_path is null)
            {
                Use(DefaultPath());
            }
            return _path!;
        }
    }

    /// <summary>Raised after the folder changed, so stores bound to the old folder can let go of it.</summary>
    public static event Action? Changed;

    /// <summary>Points the data folder at <paramref name="path"/> and creates it.</summary>
    public static void Use(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Data folder {full} cannot be created: {e.Message}");
        }
        bool changed = _path != full;
        _path = full;
        if (changed)
        {
            Changed?.Invoke();
        }
    }

    /// <summary>The data folder's option: <c>--data-dir DIR</c>.</summary>
    public static IReadOnlyList<OptionSpec> Options { get; } =
        [OptionSpec.Text("--data-dir", "DIR", "keep the save, preferences and log in DIR")];

    /// <summary>
    /// Applies <c>--data-dir</c> from <paramref name="options"/>, else the environment variable,
    /// else the platform default.
    /// </summary>
    public static void Configure(ParsedOptions options)
    {
        var dir = options.Text("--data-dir");
        if (dir is not null)
        {
            Use(dir);
            return;
        }
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        Use(string.IsNullOrWhiteSpace(env) ? DefaultPath() : env);
    }

    /// <summary>The platform's default data folder for the game.</summary>
    public static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return env;
        }
        if (OperatingSystem.IsWindows())
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Talonmere");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return System.IO.Path.Combine(home, "Library", "Application Support", "Talonmere");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrWhiteSpace(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg;
        return System.IO.Path.Combine(baseDir, "Talonmere");
    }
}
