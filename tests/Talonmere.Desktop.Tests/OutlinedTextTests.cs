/*
 * Draws the same four labels twice through one UiRenderer, switching only GrownOutlines in
 * between, and compares the two pictures pixel by pixel. The shifted copies serve as the
 * reference: the grown outline must cover a similar dark area and differ strongly in few places.
 * Both pictures are read back from the screen over a plain grey backdrop, which lets the counts
 * tell outline, lettering and background apart by brightness.
 */
using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Xunit.Abstractions;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// The HUD's outlined labels drawn with the interface fonts: the outline from the fonts' grown
/// copies looks as the eight shifted copies of the glyphs did, at the sizes the HUD uses.
/// </summary>
public sealed unsafe class OutlinedTextTests : IClassFixture<ScreenFixture>
{
    private const int Width = 1280, Height = 720;

    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public OutlinedTextTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    [SkippableFact]
    public void The_outline_from_grown_glyphs_matches_eight_shifted_copies()
    {
        _screen.OpenWorldWindow(Width, Height, "outlined text test");
        try
        {
            _ = new HeadlessHost(1f / 60f);
            var root = new SceneObject("Canvas");
            var canvas = root.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.Overlay;
            root.AddComponent<UIRect>();
            // The HUD's sizes: the clock, the counters, the captions; bold and regular.
            var labels = new (string Value, int Size, bool Bold)[] { ("00:57", 34, true), ("3 / 200", 21, true), ("QUARRY", 13, true), ("GRENADES 0  [G]", 20, false) };
            for (int i = 0; i < labels.Length; i++)
            {
                // Each label sits 80 units below the last (-20, -100, -180, -260) in a box 70
                // high, so no outline is counted over another label.
                var o = UiLayout.Box($"Label{i}", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f - i * 80f), new Vector2(400f, 70f));
                var text = o.AddComponent<Text>();
                (text.Value, text.FontSize, text.Bold) = labels[i];
                text.Color = new Color(0.95f, 0.93f, 0.85f);
                text.Outline = true;
                // Black at 0.75 over the backdrop's 128 blends to about 32, under the limit of 60
                // that counts a pixel as dark.
                text.OutlineColor = new Color(0f, 0f, 0f, 0.75f);
            }
            EngineState.FlushCreations();
            using var textures = new TextureCache();
            using var ui = new UiRenderer(textures, DesktopApp.AssetFolder("Fonts"));
            ui.GrownOutlines = false;
            var shifted = Draw(ui);
            ui.GrownOutlines = true;
            var grown = Draw(ui);
            int dark = 0, darkShifted = 0, apart = 0, drawn = 0;
            for (int i = 0; i < grown.Length; i += 4)
            {
                // On the mid-grey backdrop the outline is what is darker than it.
                dark += grown[i] < 60 ? 1 : 0;
                darkShifted += shifted[i] < 60 ? 1 : 0;
                // Only the red byte is compared; any value but the backdrop's 128 counts as drawn,
                // be it lettering or outline.
                drawn += shifted[i] != 128 ? 1 : 0;
                apart += Math.Abs(grown[i] - shifted[i]) > 64 ? 1 : 0;
            }
            _out.WriteLine($"dark pixels {darkShifted} shifted, {dark} grown; {apart} of {drawn} drawn pixels apart by more than a quarter");
            // Shows that the reference has real outlines before the ratios below are trusted to
            // mean anything.
            Assert.True(darkShifted > 2000, $"only {darkShifted} outline pixels drawn");
            // With 4000 dark pixels in the reference, 3400 to 4600 pass.
            Assert.InRange(dark, darkShifted * 0.85, darkShifted * 1.15);
            Assert.True(apart < drawn / 20, $"{apart} of {drawn} pixels apart");
        }
        finally
        {
            // The using variables inside the try are disposed before this runs, so the renderer
            // and textures are released while the window is still open.
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Reads the screen after the labels are drawn and before EndDrawing. The pixels are copied
    /// into a managed array first, because UnloadImage frees the memory the span points to.
    /// </summary>
    private static byte[] Draw(UiRenderer ui)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(128, 128, 128, 255));
        ui.Draw();
        var image = RL.Raylib.LoadImageFromScreen();
        var rgba = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        RL.Raylib.UnloadImage(image);
        RL.Raylib.EndDrawing();
        return rgba;
    }
}
