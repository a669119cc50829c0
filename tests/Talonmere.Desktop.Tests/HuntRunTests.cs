using Talonmere.Engine;
using Talonmere.Game;
using Xunit;
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>Plays the first level with the scripted hunter in a real window on the fixed step and looks at the pictures.</summary>
public sealed class HuntRunTests : WindowRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    public HuntRunTests(ScreenFixture screen, ITestOutputHelper output)
        : base(screen, output, "talonmere-hunt-test-")
    {
    }

    /// <summary>Radius of the scope's clear lens on a 1280 x 720 screen: 0.47 of the 722 px reticle image.</summary>
    private const double LensRadius = 0.47 * 722;

    [SkippableFact]
    public void The_bot_clears_level_one_on_the_fixed_step_with_the_same_clock_payout_and_scope_every_run()
    {
        Screen.RequireDisplay();
        string scope = Path.Combine(Temp.FullName, "scope.png");
        string kill = Path.Combine(Temp.FullName, "kill.png");
        string complete = Path.Combine(Temp.FullName, "complete.png");
        string data = Path.Combine(Temp.FullName, "data");
        var run = GameProcess.Run(
            [
                "--env", "1", "--level", "0", "--bot", "--seed", "1", "--fixed-step", "--frames", "6000",
                "--shot-when", "scope", scope, "--shot-when", "kill", kill, "--shot-when", "complete", complete,
                "--quit-after-shots", "--data-dir", data,
            ],
            Screen.Screen.Environment, Timeout);
        Out.WriteLine(run.Output);
        Assert.False(run.TimedOut, "the hunt did not clear the level in time");
        Assert.Equal(0, run.ExitCode);

        // Every frame is 1/60 s of game time, so the bot's hunt is the same frame for frame: its first
        // kill 7 s into the minute, still in the scope (the picture 0.6 s later), the last of the four
        // with 25 s left. A change to the level, its animals or the bot moves these numbers on purpose.
        Assert.Contains("Moment scope: clock 00:58, quarry 4 / 4, scope up", run.Output);
        Assert.Contains("Moment kill: clock 00:52, quarry 3 / 4, scope up", run.Output);
        Assert.Contains("Moment complete: clock 00:25, quarry 0 / 4, scope down", run.Output);

        // The complete panel paid the first level's 100 coins and 30 bonus onto the starting 1000, and saved.
        DataFolder.Use(data);
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
        DataCentre.Load();
        Assert.Equal(1130, DataCentre.Coins);
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1], "the second level was not unlocked");
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();

        CheckHud(PngImage.Load(kill));
        CheckScope(PngImage.Load(scope));
    }

    /// <summary>The clock box at the top centre and the counter under it: frames darker than the sky, with bright digits.</summary>
    private void CheckHud(PngImage hud)
    {
        var clock = Region(hud, 575, 16, 705, 54);
        var counter = Region(hud, 600, 66, 720, 90);
        Out.WriteLine($"clock box: {clock.Bright:P0} bright, mean {clock.MeanLuma:0}; counter box: {counter.Bright:P0} bright, mean {counter.MeanLuma:0}");
        Assert.True(clock.Bright > 0.08 && clock.MeanLuma < 130, "the clock is not legible at the top centre");
        Assert.True(counter.Bright > 0.04 && counter.MeanLuma < 130, "the counter is not legible under the clock");
    }

    /// <summary>
    /// While zoomed: pure black on both sides, a round view of the world whose edge on each side is
    /// where the lens's radius puts it, and the reticle's post.
    /// </summary>
    private void CheckScope(PngImage zoomed)
    {
        // Left of the reticle image (x below 279) and right of it (from 1001), clear of the HUD's widgets
        // (health in the bottom-left corner; on the right the pause button above, the grenade count and the ammo below).
        Assert.Equal(0, NotBlack(zoomed, 0, 100, 279, 640));
        Assert.Equal(0, NotBlack(zoomed, 1001, 110, 1280, 300));
        Assert.Equal(0, NotBlack(zoomed, 1001, 420, 1100, 550));
        foreach (int y in new[] { 200, 300, 420, 520 })
        {
            double half = Math.Sqrt(LensRadius * LensRadius - (y - 359.5) * (y - 359.5));
            var (first, last) = LensEdges(zoomed, y);
            Out.WriteLine($"row {y}: lens from x {first} to {last}, expected {639.5 - half:0.0} to {639.5 + half:0.0}");
            Assert.InRange(first, 639.5 - half - 1, 639.5 - half + 1);
            Assert.InRange(last, 639.5 + half - 1, 639.5 + half + 1);
        }
        // Well inside the lens, on both sides of the centre, the world shows with no black.
        Assert.Equal(0, Region(zoomed, 380, 380, 420, 440).Dark);
        Assert.Equal(0, Region(zoomed, 860, 380, 900, 440).Dark);
        var post = Region(zoomed, 636, 520, 644, 680);
        Assert.True(post.Dark > 0.6, "the reticle's lower post is missing");
    }

    /// <summary>The first and the last pixel of row <paramref name="y"/> between the black sides that is not pure black.</summary>
    private static (int First, int Last) LensEdges(PngImage img, int y)
    {
        int first = -1, last = -1;
        for (int x = 280; x < 1000; x++)
        {
            var (r, g, b) = img.Pixel(x, y);
            if (r + g + b > 0)
            {
                first = first < 0 ? x : first;
                last = x;
            }
        }
        return (first, last);
    }

    private static int NotBlack(PngImage img, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = img.Pixel(x, y);
                n += r + g + b > 0 ? 1 : 0;
            }
        }
        return n;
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
