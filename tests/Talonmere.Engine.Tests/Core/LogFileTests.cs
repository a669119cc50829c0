using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

/// <summary>player.log keeps every line of a run, and the run before is kept as player-prev.log.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("log-");
    private readonly bool _toConsole = Log.ToConsole;

    public LogFileTests()
    {
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        Log.Close();
        Log.ToConsole = _toConsole;
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void FirstLineOfARun_KeepsTheLastRunsLog_AndAReopenedLogAppends()
    {
        string log = Path.Combine(_dir.FullName, Log.FileName);
        string previous = Path.Combine(_dir.FullName, Log.PreviousFileName);
        File.WriteAllText(log, "last run\n");
        DataFolder.Use(_dir.FullName);

        Log.Info("first");
        // A failed write closes the file; the next line opens it again.
        Log.Close();
        Log.Warning("second");
        Log.Close();

        Assert.Equal("last run\n", File.ReadAllText(previous));
        Assert.Equal(["first", "Warning: second"], File.ReadAllLines(log));
    }
}
