using Talonmere.Engine;

namespace Talonmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DataFolder.Configure(args);
        Log.Info("Talonmere starting.");
        return 0;
    }
}
