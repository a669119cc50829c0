/*
 * Runs the game once as its own process with a script of menu steps, then inspects the three
 * pictures the script saved. The checks look for a colour within a region set as fractions of the
 * picture's size, so they test that something is in its place and not that the image is exact.
 * Script, pictures and game data share one temporary folder, which Dispose deletes afterwards.
 */
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>The menus in a real window, driven by an input script: what a fresh start shows.</summary>
public sealed class MenuWindowTests : IClassFixture<ScreenFixture>, IDisposable
{
    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("talonmere-menu-window-");

    public MenuWindowTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as from a file still in use, leaves the
        // folder behind without failing the test.
        try
        {
            _temp.Delete(true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Looks at every second pixel both ways, with x1 and y1 excluded, and stops at the first
    /// match. A detail one pixel wide can fall between samples, and an empty region gives false.
    /// </summary>
    private static bool Any(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                if (test(png.Pixel(x, y)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    [SkippableFact]
    public void A_fresh_start_opens_the_splash_then_the_main_menu_and_a_script_saves_its_pictures()
    {
        _screen.RequireDisplay();
        string splash = Path.Combine(_temp.FullName, "splash.png");
        string menu = Path.Combine(_temp.FullName, "menu.png");
        string settings = Path.Combine(_temp.FullName, "settings.png");
        string script = Path.Combine(_temp.FullName, "menus.txt");
        File.WriteAllText(script, $"""
            expect-scene Splash
            wait 1
            shot {splash}
            expect-scene MainMenu
            expect-panel MainMenuController
            wait 1
            shot {menu}
            click Settings
            expect-panel SettingsMenuController
            shot {settings}
            quit
            """);
        var run = GameProcess.Run(["--script", script, "--data-dir", Path.Combine(_temp.FullName, "data")], _screen.Screen.Environment, TimeSpan.FromSeconds(120));
        // Written before the asserts, so a failed run still shows the game's output.
        _out.WriteLine(run.Output);
        Assert.False(run.TimedOut);
        Assert.Equal(0, run.ExitCode);

        // The splash: the gold title in the middle of the screen.
        var s = PngImage.Load(splash);
        Assert.True(Any(s, s.Width / 3, s.Height / 4, s.Width * 2 / 3, s.Height / 2, p => p.R > 200 && p.G > 160 && p.B < 130), "no gold title on the splash");
        // The main menu: the gold title at the top left, a diorama (green ground) below the cards.
        var m = PngImage.Load(menu);
        Assert.True(Any(m, 20, 20, m.Width / 4, m.Height / 10, p => p.R > 200 && p.G > 160 && p.B < 130), "no gold title on the main menu");
        Assert.True(Any(m, 0, m.Height * 2 / 3, m.Width, m.Height * 3 / 4, p => p.G > p.R && p.G > p.B && p.G > 80), "no ground behind the menu");
        // The settings panel: a dark frame in the middle, over the dimmed menu.
        var t = PngImage.Load(settings);
        // A single pixel decides this: in a 1280 by 720 picture it would be (640, 432).
        var (r, g, b) = t.Pixel(t.Width / 2, t.Height * 3 / 5);
        Assert.True(r < 60 && g < 60 && b < 60, $"the settings frame is not there: {r},{g},{b}");
    }
}
