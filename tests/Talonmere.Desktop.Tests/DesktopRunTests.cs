/*
 * Runs the game as a separate process and judges it from the outside, by its exit code, its
 * console output and the pixels of the screenshot it saves. A test passes command-line options to
 * GameProcess.Run, with the data folder and screenshots placed under Temp so that runs stay out of
 * a real player's files. Tests that need a window call Screen.RequireDisplay before starting the
 * game, while headless runs go without it. Pictures are loaded as PngImage and reduced to numbers
 * by Count, Band or DistinctColours, which the tests compare with thresholds. Measurements are
 * printed before they are asserted, so a failing run shows how far off it was.
 */
using Talonmere.Content.Scenes;
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>Starts the real game executable and checks what it draws and how it ends.</summary>
public sealed class DesktopRunTests : WindowRunTests
{
    /// <summary>
    /// The limit applies to one process, not to a test: a test that starts the game twice can take
    /// up to twice this long.
    /// </summary>
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(90);

    public DesktopRunTests(ScreenFixture screen, ITestOutputHelper output)
        : base(screen, output, "talonmere-desktop-test-")
    {
    }

    [SkippableFact]
    public void Forest_screenshot_shows_sky_over_lit_varied_ground_and_exits_cleanly()
    {
        Screen.RequireDisplay();
        const string scene = "ForestEnv01";
        string shot = Path.Combine(Temp.FullName, "forest.png");
        var run = GameProcess.Run(
            new[] { "--scene", scene, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(Temp.FullName, "data") },
            Screen.Screen.Environment, WindowTimeout);
        Out.WriteLine(run.Output);
        // Checked before the exit code, so that a hang is reported as a hang and not as an odd
        // exit code.
        Assert.False(run.TimedOut, "the game did not finish 120 frames in time");
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var img = PngImage.Load(shot);
        // The bands below are percentages of the height, but the limits were set for this size. At
        // 720 rows the sky band is rows 0 to 85 (720 * 12 / 100 = 86, exclusive) and the ground
        // band is rows 432 to 719.
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);

        // Sky: most of the top band is bright and bluish, and the sky pixels are a smooth gradient.
        var sky = Band(img, 0, img.Height * 12 / 100);
        Out.WriteLine($"top band: {sky.SkyShare:P0} sky-like, sky brightness spread {sky.SkySpread:0.0}");
        // This share has to be checked along with the spread: the spread covers sky-like pixels
        // only, so a few even blue pixels in a broken picture would pass the spread check alone.
        Assert.True(sky.SkyShare > 0.55, $"only {sky.SkyShare:P0} of the top band looks like sky");
        // The drifting cloud banks vary the sky's brightness on purpose (about 22 here); noise or a
        // garbled sky spreads far wider.
        Assert.True(sky.SkySpread < 25, $"the sky is blotchy (brightness spread {sky.SkySpread:0.0})");

        // Ground: the lower part is greens and browns, lit (not black), in many shades.
        var ground = Band(img, img.Height * 60 / 100, img.Height);
        Out.WriteLine($"bottom band: {ground.NaturalShare:P0} green or brown, mean brightness {ground.MeanLuma:0}, {ground.CoarseColours} coarse colours");
        Assert.True(ground.NaturalShare > 0.6, $"only {ground.NaturalShare:P0} of the ground is green or brown");
        Assert.True(ground.MeanLuma > 45, $"the ground is too dark (mean brightness {ground.MeanLuma:0})");
        Assert.True(ground.CoarseColours >= 8, $"the ground has only {ground.CoarseColours} coarse colours");

        // Counts exact colours over the whole picture, unlike the coarse buckets of the ground
        // band, so smooth shading raises it and flat fills do not.
        int distinct = DistinctColours(img);
        Out.WriteLine($"{distinct} distinct colours");
        Assert.True(distinct > 500, $"the picture has only {distinct} distinct colours");
    }

    [SkippableFact]
    public void Weapon_camera_and_interface_are_drawn_over_the_world()
    {
        Screen.RequireDisplay();
        string shot = Path.Combine(Temp.FullName, "test-forest.png");
        var run = GameProcess.Run(
            new[] { "--scene", "RenderTest", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(Temp.FullName, "data") },
            Screen.Screen.Environment, WindowTimeout);
        Out.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        var img = PngImage.Load(shot);

        // The rifle is on the weapon layer, which only the weapon camera draws; it sits bottom right, drawn unlit.
        var metal = RenderTestScene.WeaponMetal;
        // The lower right quarter is 640 by 360, or 230,400 pixels, so the limit of 2000 asks for
        // just under 1% of it. All three channels must match, which keeps other greys and browns
        // out of the count.
        int gun = Count(img, img.Width / 2, img.Height / 2, img.Width, img.Height, (r, g, b) =>
            Near(r, metal.R) && Near(g, metal.G) && Near(b, metal.B));
        Out.WriteLine($"rifle pixels: {gun}");
        Assert.True(gun > 2000, $"the rifle shows in only {gun} pixels");
        // Left of the rifle, under the panel, the world has no such colour.
        Assert.Equal(0, Count(img, 0, 170, img.Width / 2, img.Height / 2, (r, g, b) => Near(r, metal.R) && Near(g, metal.G) && Near(b, metal.B)));

        // The ground hides the sky below the horizon: none of its red shows in the lower third
        // (it would if the ground's faces were culled as back faces).
        int red = Count(img, 0, img.Height * 2 / 3, img.Width, img.Height, (r, g, b) => r > 150 && g < 90 && b < 90);
        // Only the left half is searched, because the rifle covers part of the right. Green must
        // be strictly the largest channel and above 60, so grey or black ground does not count as
        // lit grass.
        int grass = Count(img, 0, img.Height * 2 / 3, img.Width / 2, img.Height, (r, g, b) => g > r && g > b && g > 60);
        // The divisor is the area searched: 640 * (720 - 480) = 153,600 pixels, so a share above
        // 0.8 means more than 122,880 of them. The cast makes the division a fractional one; with
        // integers the share would be 0 for anything but a full area.
        double grassShare = grass / (double)(img.Width / 2 * (img.Height - img.Height * 2 / 3));
        Out.WriteLine($"sky-below-ground pixels: {red}; lower left {grassShare:P0} lit grass");
        Assert.Equal(0, red);
        Assert.True(grassShare > 0.8, $"only {grassShare:P0} of the lower left is lit grass");

        // The top-left panel: dark translucent ground with light text on it.
        int light = Count(img, 30, 30, 380, 150, (r, g, b) => r > 200 && g > 200 && b > 190);
        int dark = Count(img, 30, 30, 380, 150, (r, g, b) => r < 90 && g < 110 && b < 120);
        Out.WriteLine($"panel: {light} light text pixels, {dark} dark panel pixels");
        Assert.True(light > 800, $"the panel shows only {light} text pixels");
        Assert.True(dark > 20000, $"the panel's ground covers only {dark} pixels");
    }

    [SkippableFact]
    public void Merged_scenery_that_is_switched_off_disappears()
    {
        Screen.RequireDisplay();
        var marker = RenderTestScene.MarkerColour;
        // Starts a fresh game for the given number of frames and counts the marker's pixels in its
        // picture. The frame count is part of the file name, so the second run cannot be judged by
        // the first one's screenshot.
        int MarkerPixels(int frames)
        {
            string shot = Path.Combine(Temp.FullName, $"marker-{frames}.png");
            var run = GameProcess.Run(
                new[] { "--scene", "RenderTest", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(Temp.FullName, "data") },
                Screen.Screen.Environment, WindowTimeout);
            Assert.Equal(0, run.ExitCode);
            var img = PngImage.Load(shot);
            return Count(img, 0, 0, img.Width, img.Height, (r, g, b) => Near(r, marker.R) && Near(g, marker.G) && Near(b, marker.B));
        }
        // The board is static, so it is merged with the scenery a frame after the load.
        int before = MarkerPixels(RenderTestScene.MarkerFrames / 2);
        int after = MarkerPixels(RenderTestScene.MarkerFrames + 20);
        Out.WriteLine($"marker pixels: {before} before it is switched off, {after} after");
        // Without this check the zero below would prove nothing, since a marker that was never
        // drawn also counts 0.
        Assert.True(before > 1000, $"the marker shows in only {before} pixels");
        Assert.Equal(0, after);
    }

    [SkippableFact]
    public void Sounds_play_through_an_audio_device_when_there_is_one()
    {
        Screen.RequireDisplay();
        // A sound card that swallows everything: the game's voices go all the way to a device.
        string config = Path.Combine(Temp.FullName, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var env = Screen.Screen.Environment;
        env["ALSA_CONFIG_PATH"] = config;
        var run = GameProcess.Run(
            new[] { "--scene", "RenderTest", "--frames", "90", "--data-dir", Path.Combine(Temp.FullName, "data") }, env, WindowTimeout);
        Out.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        // Comes after the exit code check, so a game that fails for want of a device fails the
        // test; only a clean run that reports no device is skipped.
        Skip.If(run.Output.Contains("No audio device", StringComparison.Ordinal), "no audio device could be opened, not even a silent one");
        var m = System.Text.RegularExpressions.Regex.Match(run.Output, @"Audio: (\d+) clips uploaded, (\d+) voices played\.");
        Assert.True(m.Success, "the audio summary line is missing");
        // The looping breeze and the bird's call are two clips; the bird calls several times.
        Assert.Equal(2, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 3);
    }

    /// <summary>
    /// Compares a byte channel with a colour component on the 0 to 1 scale, allowing 4 steps for
    /// rounding and blending. For c = 0.5 the target is 127.5, so 124 to 131 match and 123 and 132
    /// do not.
    /// </summary>
    private static bool Near(byte v, float c) => Math.Abs(v - c * 255f) <= 4f;

    /// <summary>
    /// Counts the pixels that pass the test from (x0, y0) up to but not including (x1, y1). The
    /// bounds are not clipped to the picture, so callers must keep them inside it; an empty
    /// rectangle gives 0.
    /// </summary>
    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = img.Pixel(x, y);
                if (test(r, g, b))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [Fact]
    public void Headless_run_plays_the_frames_asked_for_and_exits_cleanly()
    {
        var run = GameProcess.Run(
            new[] { "--headless", "--scene", "RenderTest", "--frames", "30", "--seed", "7", "--data-dir", Path.Combine(Temp.FullName, "data") },
            null, TimeSpan.FromSeconds(60));
        Out.WriteLine(run.Output);
        Assert.False(run.TimedOut);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ran 30 frames headless.", run.Output);
        // Also shows that the data folder option is honoured, because the log is looked for in the
        // folder given above.
        Assert.True(File.Exists(Path.Combine(Temp.FullName, "data", "player.log")), "the log was not written to the data folder");
    }

    [SkippableTheory]
    [InlineData("--headless")]
    [InlineData("--windowed")]
    public void Unknown_start_scene_is_one_error_line_and_a_failing_exit_code(string mode)
    {
        // Only the windowed case needs a display, so the headless case still runs on a machine
        // without one.
        if (mode == "--windowed")
        {
            Screen.RequireDisplay();
        }
        var args = new List<string> { "--scene", "NoSuchScene", "--frames", "5", "--data-dir", Path.Combine(Temp.FullName, "data") };
        if (mode == "--headless")
        {
            args.Add("--headless");
        }
        var run = GameProcess.Run(args, Screen.Screen.Environment, WindowTimeout);
        Out.WriteLine(run.Output);
        Assert.False(run.TimedOut);
        Assert.Equal(1, run.ExitCode);
        // Assert.Single fails on no match as well as on two, so the message must appear on exactly
        // one line.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("Scene NoSuchScene is not in the build.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--frames", "ten", "--frames needs a whole number from 0 up, not 'ten'.")]
    [InlineData("--env", "9", "--env needs a whole number from 1 to 3, not '9'.")]
    public void A_bad_option_value_is_one_line_and_exit_code_two_before_anything_starts(string option, string value, string line)
    {
        var run = GameProcess.Run(
            new[] { "--headless", option, value, "--data-dir", Path.Combine(Temp.FullName, "data") }, Screen.Screen.Environment, WindowTimeout);
        Out.WriteLine(run.Output);
        Assert.False(run.TimedOut);
        // A bad option value ends with 2, while a start scene that does not exist ends with 1, so
        // a caller can tell the two apart.
        Assert.Equal(2, run.ExitCode);
        Assert.Single(run.Output.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain("Talonmere starting.", run.Output, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with "at" between spaces, so this catches an exception
        // that was printed instead of the one-line message.
        Assert.DoesNotContain(" at ", run.Output, StringComparison.Ordinal);
    }

    private readonly record struct BandStats(double SkyShare, double SkySpread, double NaturalShare, double MeanLuma, int CoarseColours);

    /// <summary>
    /// Gathers colour statistics over the full width of rows y0 to y1 - 1 in one pass. The band
    /// must hold at least one row, or the shares and the mean become NaN.
    /// </summary>
    private static BandStats Band(PngImage img, int y0, int y1)
    {
        int total = 0, skyCount = 0, natural = 0;
        double skySum = 0, skySq = 0, lumaSum = 0;
        var coarse = new HashSet<int>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b) = img.Pixel(x, y);
                // The weights add up to 1, so brightness stays on the 0 to 255 scale of the
                // channels.
                double luma = 0.299 * r + 0.587 * g + 0.114 * b;
                total++;
                lumaSum += luma;
                // Bright and leaning to blue: (120, 160, 200) has a brightness of about 153 and
                // counts, while an even grey fails because blue must exceed red by more than 8.
                if (b > r + 8 && b >= g * 0.9 && luma > 110)
                {
                    skyCount++;
                    skySum += luma;
                    skySq += luma * luma;
                }
                // Blue may not exceed green, and then either green holds up against red or red is
                // clearly above blue. Brown (100, 70, 40) fails the first, as 70 is below 75, but
                // passes the second, as 100 is above 50.
                if (luma > 40 && g >= b && (g >= r * 0.75 || r > b + 10))
                {
                    natural++;
                }
                // Keeps the top three bits of each channel, giving at most 512 buckets, so slight
                // noise adds few colours. (200, 100, 50) becomes 6, 3, 1 and is stored as 384 + 24
                // + 1 = 409.
                coarse.Add((r >> 5) << 6 | (g >> 5) << 3 | (b >> 5));
            }
        }
        double skyMean = skyCount > 0 ? skySum / skyCount : 0;
        // Standard deviation as the root of the mean square minus the squared mean. Rounding can
        // push that difference just below zero, where the root would be NaN, hence the floor of 0.
        // With fewer than two sky pixels the result is the largest double, so a band without sky
        // fails an upper limit instead of looking perfectly smooth.
        double spread = skyCount > 1 ? Math.Sqrt(Math.Max(0, skySq / skyCount - skyMean * skyMean)) : double.MaxValue;
        return new BandStats(skyCount / (double)total, spread, natural / (double)total, lumaSum / total, coarse.Count);
    }

    private static int DistinctColours(PngImage img)
    {
        var set = new HashSet<int>();
        // Steps through four bytes per pixel and packs the first three into one integer; the
        // fourth, alpha, is ignored, so pixels that differ only in it count as one colour.
        for (int i = 0; i < img.Rgba.Length; i += 4)
        {
            set.Add(img.Rgba[i] << 16 | img.Rgba[i + 1] << 8 | img.Rgba[i + 2]);
        }
        return set.Count;
    }
}
