using Talonmere.Engine;

namespace Talonmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        DataFolder.Configure(options.Parsed);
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
            return options.BenchRender ? RenderBench.Run(options) : options.Headless ? HeadlessRun.Run(options) : DesktopApp.Run(options);
        }
        finally
        {
            Log.Close();
        }
    }
}
