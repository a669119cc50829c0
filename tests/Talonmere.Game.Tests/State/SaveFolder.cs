using System.Text;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.State;

/// <summary>
/// A fresh, empty data folder for one test, with the settings store and <see cref="DataCentre"/> at
/// the start of a run, and every log line collected.
/// </summary>
internal sealed class SaveFolder : IDisposable
{
    private readonly bool _logToConsole;

    public SaveFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "talonmere-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        DataFolder.Use(Dir);
        Restart();
        _logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
    }

    public string Dir { get; }

    public string SavePath => Path.Combine(Dir, "a.bin");

    public string BackupPath => SavePath + ".bak";

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>As if the program started again: the store forgets its table, fields are back to their initial values.</summary>
    public static void Restart()
    {
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
    }

    /// <summary>Writes a file in the folder as UTF-8 without a byte-order mark.</summary>
    public void Write(string name, string content) => File.WriteAllText(Path.Combine(Dir, name), content, new UTF8Encoding(false));

    /// <summary>The save file as on disk once the writes in flight (a kill's) are down.</summary>
    public string ReadSave()
    {
        SettingsStore.WaitForWrites();
        return File.ReadAllText(SavePath);
    }

    public byte[] SaveBytes()
    {
        SettingsStore.WaitForWrites();
        return File.ReadAllBytes(SavePath);
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToConsole = _logToConsole;
        Log.Close();
        Restart();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLine(LogLevel level, string text) => Lines.Add((level, text));
}
