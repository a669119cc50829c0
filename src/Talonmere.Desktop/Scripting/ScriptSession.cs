using Talonmere.Engine;

namespace Talonmere.Desktop.Scripting;

/// <summary>
/// The <c>--script FILE</c> run: reads the file, plays it on the frame loop and says how the run
/// ends. A script that cannot be read, a line that does not parse or a step that fails prints one
/// line naming it and ends the run with <see cref="FailureExitCode"/>; a script that quits exits 0.
/// </summary>
public sealed class ScriptSession
{
    /// <summary>The exit code of a run whose script failed.</summary>
    public const int FailureExitCode = 3;

    private readonly ScriptRunner? _runner;
    private bool _reported;

    private ScriptSession(ScriptRunner? runner, string? failure)
    {
        _runner = runner;
        Failure = failure;
    }

    /// <summary>The one-line failure, once there is one.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once the script failed; the failure is printed the first time this is asked.</summary>
    public bool Failed
    {
        get
        {
            Failure ??= _runner?.Failure;
            if (Failure is not null && !_reported)
            {
                _reported = true;
                Log.Error(Failure);
            }
            return Failure is not null;
        }
    }

    /// <summary>The script session of <paramref name="options"/>, or null when no script was given.</summary>
    public static ScriptSession? Open(CommandLine options, bool window)
    {
        if (options.Script is not { } path)
        {
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ScriptSession(null, $"Script {path} cannot be read: {e.Message}");
        }
        var (steps, error) = ScriptParser.Parse(text);
        return error is not null
            ? new ScriptSession(null, error)
            : new ScriptSession(new ScriptRunner(steps, window), null);
    }

    /// <summary>Plays the script's part of the coming frame.</summary>
    public void BeforeFrame() => _runner?.BeforeFrame();
}
