using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>Plays the first level with the scripted hunter in a real window and looks at the pictures.</summary>
public sealed class HuntRunTests : IClassFixture<ScreenFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);
    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("talonmere-hunt-test-");

    public HuntRunTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    public void Dispose()
    {
        try
        {
            _temp.Delete(true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_bot_hunts_level_one_the_hud_counts_the_kill_and_the_scope_shows_its_overlay()
    {
        if (_screen.Screen.Display is null)
        {
            _out.WriteLine("Skipped: " + _screen.Screen.UnavailableReason + ".");
            return;
        }
        string scope = Path.Combine(_temp.FullName, "scope.png");
        string kill = Path.Combine(_temp.FullName, "kill.png");
        var run = GameProcess.Run(
            [
                "--env", "1", "--level", "0", "--bot", "--frames", "4000",
                "--shot-when", "scope", scope, "--shot-when", "kill", kill, "--quit-after-shots",
                "--data-dir", Path.Combine(_temp.FullName, "data"),
            ],
            _screen.Screen.Environment, Timeout);
        _out.WriteLine(run.Output);
        Assert.False(run.TimedOut, "the hunt did not reach a kill in time");
        Assert.Equal(0, run.ExitCode);

        // The HUD at the first kill: a running clock and a counter below its start of 4.
        var killLine = Regex.Match(run.Output, @"Moment kill: clock (\d\d):(\d\d), quarry (\d+) / 4");
        Assert.True(killLine.Success, "no kill was reported");
        int left = int.Parse(killLine.Groups[3].Value);
        int seconds = int.Parse(killLine.Groups[1].Value) * 60 + int.Parse(killLine.Groups[2].Value);
        Assert.InRange(left, 0, 3);
        Assert.InRange(seconds, 1, 59);

        var hud = PngImage.Load(kill);
        // The clock box at the top centre and the counter under it: frames darker than the sky,
        // with bright digits.
        var clock = Region(hud, 575, 16, 705, 54);
        var counter = Region(hud, 600, 66, 720, 90);
        _out.WriteLine($"clock box: {clock.Bright:P0} bright, mean {clock.MeanLuma:0}; counter box: {counter.Bright:P0} bright, mean {counter.MeanLuma:0}");
        Assert.True(clock.Bright > 0.08 && clock.MeanLuma < 130, "the clock is not legible at the top centre");
        Assert.True(counter.Bright > 0.04 && counter.MeanLuma < 130, "the counter is not legible under the clock");

        // While zoomed: black sides around a round view of the world, and the reticle's post.
        Assert.Matches(@"Moment scope: clock \d\d:\d\d, quarry \d+ / 4, scope up", run.Output);
        var zoomed = PngImage.Load(scope);
        var leftSide = Region(zoomed, 0, 200, 200, 520);
        var rightSide = Region(zoomed, 1000, 500, 1080, 540);
        var view = Region(zoomed, 420, 380, 860, 470);
        _out.WriteLine($"scope: left side {leftSide.Dark:P0} dark, right side {rightSide.Dark:P0} dark, view {view.Dark:P0} dark, mean {view.MeanLuma:0}");
        Assert.True(leftSide.Dark > 0.95, "the scope's black surround is missing on the left");
        Assert.True(view.Dark < 0.4 && view.MeanLuma > 60, "the world is not seen through the scope");
        var post = Region(zoomed, 636, 520, 644, 680);
        Assert.True(post.Dark > 0.6, "the reticle's lower post is missing");
    }

    private readonly record struct Stats(double Bright, double Dark, double MeanLuma);

    private static Stats Region(PngImage img, int x0, int y0, int x1, int y1)
    {
        int bright = 0, dark = 0, n = 0;
        double luma = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = img.Pixel(x, y);
                double l = 0.299 * r + 0.587 * g + 0.114 * b;
                luma += l;
                if (l > 200)
                {
                    bright++;
                }
                if (l < 70)
                {
                    dark++;
                }
                n++;
            }
        }
        return new Stats(bright / (double)n, dark / (double)n, luma / n);
    }
}
