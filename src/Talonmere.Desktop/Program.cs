using Talonmere.Engine;

namespace Talonmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(Replay.ReplaySession.Arguments(args, out var replayError));
        DataFolder.Configure(options.Parsed);
        if (replayError is not null)
        {
            options.Parsed.AddError(replayError);
        }
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors)
            {
                Log.Error(e);
            }
            Log.Close();
            return ParsedOptions.BadUsageExitCode;
        }
        Log.Info("Talonmere starting.");
        try
        {
            if (!Replay.ReplaySession.Open(options))
            {
                return ParsedOptions.BadUsageExitCode;
            }
            return options.BenchRender ? RenderBench.Run(options) : options.Headless ? HeadlessRun.Run(options) : DesktopApp.Run(options);
        }
        finally
        {
            Replay.ReplaySession.Current?.Finish();
            Log.Close();
        }
    }
}
