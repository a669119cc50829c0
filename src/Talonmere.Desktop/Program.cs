/*
 * Turns the command line into one run (render benchmark, headless or desktop app) and hands that
 * run's result back as the process exit code.
 */
using Talonmere.Engine;

namespace Talonmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // A replay brings the options it was recorded with.
        var options = CommandLine.Parse(Replay.ReplaySession.Arguments(args, out var replayError));
        // Tested ahead of the errors, so a help request exits with 0 even when other options are
        // wrong.
        if (options.HelpRequested)
        {
            options.Parsed.WriteHelp(Console.Out);
            return 0;
        }
        if (replayError is not null)
        {
            options.Parsed.AddError(replayError);
        }
        // A bad command line stops here, before the data folder or its log is touched.
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors)
            {
                Console.Error.WriteLine("Error: " + e);
            }
            Console.Error.WriteLine("Run with --help to list the options.");
            return ParsedOptions.BadUsageExitCode;
        }
        DataFolder.Configure(options.Parsed);
        Log.Info("Talonmere starting.");
        try
        {
            if (!Replay.ReplaySession.Open(options))
            {
                return ParsedOptions.BadUsageExitCode;
            }
            // With both flags set the benchmark wins over the headless run.
            return options.BenchRender ? RenderBench.Run(options) : options.Headless ? HeadlessRun.Run(options) : DesktopApp.Run(options);
        }
        finally
        {
            // Reached on the early return and on exceptions too; without a current session only
            // the log is closed, and it closes last.
            Replay.ReplaySession.Current?.Finish();
            Log.Close();
        }
    }
}
