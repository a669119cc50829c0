/*
 * Starts the game on the fixture's display, has it open its preview scene with the dialog showing,
 * and checks the screenshot it saves. The picture is judged by Count, which counts the pixels of
 * an expected colour range inside fixed rectangles, so moving or recolouring the dialog means
 * changing those numbers too. The screenshot and the game's data live in a temporary folder of
 * this test instance, which Dispose removes.
 */
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>The outside-service screens drawn in a real window, over a running hunt.</summary>
public sealed class ServicesRunTests : IClassFixture<ScreenFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("talonmere-services-test-");

    public ServicesRunTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    public void Dispose()
    {
        try
        {
            // Only an IOException is swallowed, so a file still held open does not fail the test.
            _temp.Delete(true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public void The_install_dialog_is_drawn_over_the_hunt_with_its_two_buttons()
    {
        _screen.RequireDisplay();
        string shot = Path.Combine(_temp.FullName, "dialog.png");
        var env = new Dictionary<string, string>(_screen.Screen.Environment) { ["TALONMERE_PREVIEW"] = "dialog" };
        var run = GameProcess.Run(
            ["--scene", "ServicesPreview", "--frames", "40", "--screenshot", shot, "--data-dir", Path.Combine(_temp.FullName, "data")],
            env, Timeout);
        _out.WriteLine(run.Output);
        // Checked before the picture is loaded, so a failed run is reported as such and not as a
        // missing file.
        Assert.Equal(0, run.ExitCode);
        var img = PngImage.Load(shot);

        // The green yes button left of the centre, the red no button right of it, on the dark card.
        int yes = Count(img, 420, 430, 620, 490, (r, g, b) => g > 130 && g > r + 40 && g > b + 60);
        int no = Count(img, 660, 430, 860, 490, (r, g, b) => r > 90 && r > g + 40 && r > b + 40);
        int card = Count(img, 330, 210, 950, 300, (r, g, b) => r < 60 && g < 70 && b < 60);
        int title = Count(img, 400, 230, 880, 280, (r, g, b) => r > 200 && g > 160 && b < 140);
        _out.WriteLine($"yes {yes}, no {no}, card {card}, title {title} pixels");
        // A button's rectangle is 200 by 60, 12000 pixels, so over half must match. The title's is
        // 480 by 50, and its letters need fill only 800 of 24000.
        Assert.True(yes > 6000, $"the yes button shows in only {yes} pixels");
        Assert.True(no > 6000, $"the no button shows in only {no} pixels");
        Assert.True(card > 20000, $"the card shows in only {card} pixels");
        Assert.True(title > 800, $"the title shows in only {title} pixels");
    }

    /// <summary>
    /// x1 and y1 are exclusive.
    /// </summary>
    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = img.Pixel(x, y);
                if (match(r, g, b))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
