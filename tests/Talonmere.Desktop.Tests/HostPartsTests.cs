/*
 * Calls the desktop host's parsing, binding, process-start and culling code directly and checks
 * the values it returns. The tests share no state, so they can run in any order. Expected names
 * come from the engine's own lists, so a name added there without a binding fails here. The maths
 * tests rely on one convention: row vectors, so matrices multiply in the order they apply, with +Z
 * ahead of the camera.
 */
using System.Numerics;
using Talonmere.Desktop.Platform;
using Talonmere.Desktop.Rendering;

namespace Talonmere.Desktop.Tests;

/// <summary>Parts of the desktop host that work without a window: the command line, the address opener, the camera maths.</summary>
public sealed class HostPartsTests
{
    /// <summary>
    /// Each row ends with the number of errors the line must give, and a bad option must not stop
    /// the ones after it from being read. In the sixth row neither --data-dir nor --scene gets a
    /// value, which makes two errors, yet --frames still reads 5. In the last row the misspelt name
    /// and its stray 3 count as one error each.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "ForestEnv02", "--frames", "120" }, "ForestEnv02", 120, null, false, 0)]
    [InlineData(new[] { "--seed", "42", "--headless", "--env", "2", "--bot" }, null, 0, 42, true, 0)]
    [InlineData(new[] { "--frames", "ten" }, null, 0, null, false, 1)]
    [InlineData(new[] { "--frames", "-3" }, null, 0, null, false, 1)]
    [InlineData(new[] { "--seed", "x", "--scene" }, null, 0, null, false, 2)]
    [InlineData(new[] { "--data-dir", "--scene", "--frames", "5" }, null, 5, null, false, 2)] // an option name is never taken as a value
    [InlineData(new[] { "--env", "7", "--level", "2" }, null, 0, null, false, 1)]
    [InlineData(new[] { "--shot-when", "noon", "x.png", "--shot-when", "kill" }, null, 0, null, false, 2)]
    [InlineData(new[] { "--levle", "3", "--headless" }, null, 0, null, true, 2)]
    public void Command_line_reads_its_options_and_reports_bad_values(string[] args, string? scene, int frames, int? seed, bool headless, int errors)
    {
        var c = CommandLine.Parse(args);
        Assert.Equal(scene, c.Scene);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(seed, c.Seed);
        Assert.Equal(headless, c.Headless);
        Assert.Equal(errors, c.Errors.Count);
        // The game's own options travel on untouched.
        Assert.Equal(args, c.All);
    }

    [Fact]
    public void Default_controls_drive_every_named_axis_and_button_the_game_reads_and_no_others()
    {
        var b = Input.InputBindings.CreateDefault();
        foreach (var axis in Talonmere.Engine.Input.AxisNames)
        {
            // The wheel axis is written from the wheel directly.
            if (axis != "Mouse ScrollWheel")
            {
                // An axis that is present with an empty list counts as undriven, so both the
                // lookup and the count are tested.
                Assert.True(b.Axes.TryGetValue(axis, out var list) && list.Count > 0, $"nothing drives the axis {axis}");
            }
        }
        foreach (var button in Talonmere.Engine.Input.ButtonNames)
        {
            Assert.True(b.Buttons.TryGetValue(button, out var list) && list.Count > 0, $"nothing drives the button {button}");
        }
        // The reverse direction: a binding under a misspelt name would never be read by the game,
        // and the loops above would not notice it.
        Assert.All(b.Axes.Keys, k => Assert.Contains(k, Talonmere.Engine.Input.AxisNames));
        Assert.All(b.Buttons.Keys, k => Assert.Contains(k, Talonmere.Engine.Input.ButtonNames));
        // Every engine key has a keyboard key, each a different one.
        Assert.Equal(Enum.GetValues<Talonmere.Engine.Key>().Length - 1, b.Keys.Count);
        // Two engine keys sharing one keyboard key would leave fewer distinct values than entries.
        Assert.Equal(b.Keys.Count, b.Keys.Values.Distinct().Count());
        // The desktop habits: W and the up arrow walk forward, Esc and P pause, the right button aims.
        Assert.Contains(b.Axes["Vertical"], a => a.Positive == Raylib_cs.KeyboardKey.W);
        Assert.Contains(b.Axes["Vertical"], a => a.Positive == Raylib_cs.KeyboardKey.Up);
        Assert.Contains(b.Buttons["Pause"], x => x.Key == Raylib_cs.KeyboardKey.Escape);
        Assert.Contains(b.Buttons["Pause"], x => x.Key == Raylib_cs.KeyboardKey.P);
        Assert.Contains(b.Buttons["Aim"], x => x.Mouse == Raylib_cs.MouseButton.Right);
    }

    [Fact]
    public void Screenshot_path_is_made_absolute()
    {
        var c = CommandLine.Parse(new[] { "--screenshot", "shots/last.png" });
        // The ending alone would also match the relative path as it was typed, so being fully
        // qualified is checked separately.
        Assert.True(Path.IsPathFullyQualified(c.Screenshot!));
        Assert.EndsWith(Path.Combine("shots", "last.png"), c.Screenshot);
    }

    [Theory]
    [InlineData("https://example.com/a b?q=1&r=2")]
    [InlineData("https://example.com/;rm -rf ~;\"quoted\" $(whoami)")]
    public void An_address_reaches_the_opener_as_one_argument_without_a_shell(string url)
    {
        // The second address holds spaces, quotes and shell syntax, which would split or run if
        // the text passed through a shell or a joined argument string.
        var psi = DesktopPlatformServices.OpenStartInfo("xdg-open", url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        // ProcessStartInfo accepts either Arguments or ArgumentList; starting a process with both
        // filled throws.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void Projection_maps_the_clip_planes_to_the_ends_of_the_depth_range_with_ahead_positive()
    {
        var p = Renderer.Projection(60f, 16f / 9f, 0.5f, 200f);
        // Transforms a view-space point and divides by W, giving the position on screen and in
        // depth as the graphics card would see it.
        static Vector3 Ndc(Matrix4x4 m, Vector3 v)
        {
            var c = Vector4.Transform(new Vector4(v, 1f), m);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        Assert.Equal(-1f, Ndc(p, new Vector3(0, 0, 0.5f)).Z, 4);
        Assert.Equal(1f, Ndc(p, new Vector3(0, 0, 200f)).Z, 3);
        // Right and up in view space stay right and up on screen; the top edge is at half the field of view.
        var corner = Ndc(p, new Vector3(1f, 1f, 10f));
        Assert.True(corner.X > 0 && corner.Y > 0);
        // With a 60 degree vertical field of view the top edge at depth 10 lies at 10 * tan(30°),
        // about 5.77, and must land on Y = 1.
        float top = 10f * MathF.Tan(30f * MathF.PI / 180f);
        Assert.Equal(1f, Ndc(p, new Vector3(0, top, 10f)).Y, 4);
    }

    [Fact]
    public void Frustum_keeps_what_is_ahead_and_drops_what_is_behind_or_beside()
    {
        // A left-handed camera at the origin looking along +Z leaves points unchanged, so the
        // boxes below can be read as view-space coordinates.
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var f = default(Frustum);
        f.Set(view * Renderer.Projection(60f, 1.5f, 0.1f, 100f));
        Assert.True(f.Box(new Vector3(-1, -1, 10), new Vector3(1, 1, 12)));
        Assert.False(f.Box(new Vector3(-1, -1, -12), new Vector3(1, 1, -10)));
        // At depth 12 the view reaches 12 * tan(30°) * 1.5, about 10.4, to each side, so a box
        // starting at X = 40 is well outside.
        Assert.False(f.Box(new Vector3(40, -1, 10), new Vector3(42, 1, 12)));
        // Straight ahead but past the far plane at 100.
        Assert.False(f.Box(new Vector3(-1, -1, 150), new Vector3(1, 1, 160)));
        // A box straddling the edge of the view is kept.
        Assert.True(f.Box(new Vector3(5, -1, 9), new Vector3(30, 1, 11)));
        Assert.True(f.Sphere(new Vector3(0, 0, 50), 1f));
        Assert.False(f.Sphere(new Vector3(0, 0, -5), 1f));
    }

    [Fact]
    public void World_bounds_of_a_turned_and_scaled_box_enclose_its_corners()
    {
        // Scale applies first, then the turn, then the move; the turn makes the box's sides
        // oblique, so transforming just its min and max corners would not give the bounds.
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 0, 5);
        StaticBatches.WorldBounds(new Vector3(-1, 0, -1), new Vector3(1, 3, 1), m, out var min, out var max);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on X, Y and Z: i = 5 gives (1, 0, 1).
            var c = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? 0 : 3, (i & 4) == 0 ? -1 : 1);
            var w = Vector3.Transform(c, m);
            // The margin absorbs float rounding. This proves that the corners are enclosed, not
            // that the bounds are tight.
            Assert.True(w.X >= min.X - 1e-4f && w.Y >= min.Y - 1e-4f && w.Z >= min.Z - 1e-4f);
            Assert.True(w.X <= max.X + 1e-4f && w.Y <= max.Y + 1e-4f && w.Z <= max.Z + 1e-4f);
        }
    }
}
