/*
 * Runs the game with a script that takes an ordinary screenshot and then presses the photo key,
 * and compares the two saved pictures. The same rectangles are measured in both: the clock's box
 * must be dark in the screenshot only, while a band of sky must be present in each. The base class
 * supplies the screen, the output and the temporary folder.
 */
using Xunit;
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>A trophy photo taken in a real window holds the view and none of the HUD.</summary>
public sealed class PhotoRunTests : WindowRunTests
{
    public PhotoRunTests(ScreenFixture screen, ITestOutputHelper output)
        : base(screen, output, "talonmere-photo-test-")
    {
    }

    [SkippableFact]
    public void The_photo_key_saves_the_view_into_Photos_without_the_hud()
    {
        Screen.RequireDisplay();
        string hud = Path.Combine(Temp.FullName, "hud.png");
        string data = Path.Combine(Temp.FullName, "data");
        string script = Path.Combine(Temp.FullName, "photo.txt");
        // The wait after the key gives the photo time to be saved before the game quits.
        File.WriteAllText(script, $"expect-scene ForestEnv01\nwait 3\nshot {hud}\nkey Photo\nwait 1\nquit\n");
        var run = GameProcess.Run(["--env", "1", "--level", "0", "--seed", "3", "--script", script, "--data-dir", data], Screen.Screen.Environment, TimeSpan.FromMinutes(3));
        Out.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Photo saved to", run.Output);

        var photos = Directory.GetFiles(Path.Combine(data, "Photos"));
        // Fails on no file as well as on several, so one key press must leave exactly one photo.
        string photo = Assert.Single(photos);
        Assert.Matches(@"\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", photo);
        var withHud = PngImage.Load(hud);
        var picture = PngImage.Load(photo);
        // The fixed pixel rectangles below cover the same part of the view only if both sizes
        // agree.
        Assert.Equal((withHud.Width, withHud.Height), (picture.Width, picture.Height));

        // The clock's dark box at the top centre (the on-screen touch buttons are hidden with a mouse).
        (int, int, int, int) clock = (572, 14, 708, 54);
        double boxWith = Share(withHud, clock, p => p.R + p.G + p.B < 150);
        double boxPhoto = Share(picture, clock, p => p.R + p.G + p.B < 150);
        Out.WriteLine($"clock box dark: {boxWith:P0} with the HUD, {boxPhoto:P0} in the photo");
        // Proves that the rectangle and the darkness limit do catch the box; without this, the
        // next check could pass by looking in the wrong place.
        Assert.True(boxWith > 0.3, "the HUD capture shows no clock box");
        Assert.True(boxPhoto < 0.05, "the photo shows the clock box");
        // The rest of the view is the same world: the sky band far from the HUD looks alike.
        double skyWith = Share(withHud, (100, 100, 400, 140), p => p.B > p.R);
        double skyPhoto = Share(picture, (100, 100, 400, 140), p => p.B > p.R);
        Assert.True(skyWith > 0.8 && skyPhoto > 0.8, "the photo is not the view");
    }

    /// <summary>
    /// The share of matching pixels, from 0 to 1, with X1 and Y1 excluded. The cast keeps the
    /// division from rounding down to 0. An empty rectangle would give NaN, which fails every
    /// comparison above.
    /// </summary>
    private static double Share(PngImage img, (int X0, int Y0, int X1, int Y1) r, Func<(byte R, byte G, byte B), bool> test)
    {
        int hit = 0, all = 0;
        for (int y = r.Y0; y < r.Y1; y++)
        {
            for (int x = r.X0; x < r.X1; x++)
            {
                all++;
                if (test(img.Pixel(x, y)))
                {
                    hit++;
                }
            }
        }
        return (double)hit / all;
    }
}
