using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.SaveLoop;

/// <summary>
/// The process the kill test stops at random moments: in the data folder given as its one argument
/// it loads the game state, then saves a rising kill count for ever (the save file and a preferences
/// key), printing each count once both writes are done. Every start goes on from the loaded count.
/// </summary>
internal static class Program
{
    public const string PrefsKey = "SavedCount";

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Talonmere.SaveLoop DATA_DIR");
            return 2;
        }
        Log.ToConsole = false;
        DataFolder.Use(args[0]);
        DataCentre.Load();
        // Both stores are opened before the first write, so a temporary file left by the last kill is gone.
        Prefs.GetInt(PrefsKey);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine("loaded " + DataCentre.BirdHunted);
        for (int n = DataCentre.BirdHunted + 1; ; n++)
        {
            DataCentre.BirdHunted = n;
            DataCentre.Save();
            Prefs.SetInt(PrefsKey, n);
            Prefs.Save();
            output.WriteLine("saved " + n);
        }
    }
}
