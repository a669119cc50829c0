using Talonmere.Engine;

namespace Talonmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DataFolder.Configure(args);
        var options = CommandLine.Parse(args);
        foreach (var e in options.Errors)
        {
            Log.Error(e);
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
