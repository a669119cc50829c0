using Talonmere.Engine;

namespace Talonmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.HelpRequested)
        {
            options.Parsed.WriteHelp(Console.Out);
            return 0;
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
            return options.BenchRender ? RenderBench.Run(options) : options.Headless ? HeadlessRun.Run(options) : DesktopApp.Run(options);
        }
        finally
        {
            Log.Close();
        }
    }
}
