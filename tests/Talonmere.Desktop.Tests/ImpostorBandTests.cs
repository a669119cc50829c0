using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Xunit.Abstractions;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// The far trees' cards against the meshes they stand for, in a real window on the tests' screen:
/// a pine and a broadleaf, turned and tinted, lit from one side, seen from the distance where the
/// cards take over, drawn once as meshes and once as cards.
/// </summary>
public sealed unsafe class ImpostorBandTests : IClassFixture<ScreenFixture>
{
    private const int Width = 1280, Height = 720;
    private static readonly RL.Color Backdrop = new(255, 0, 255, 255);

    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public ImpostorBandTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    private void OpenWindow()
    {
        _screen.OpenWorldWindow(Width, Height, "impostor band test");
    }

    /// <summary>
    /// Two trees at <paramref name="distance"/> in front of a camera at eye height with the game's
    /// field of view, a sun from the left and above, fog as a scene would set it and no wind (so
    /// the meshes hold their shape).
    /// </summary>
    private static void BuildScene(float distance)
    {
        _ = new HeadlessHost(1f / 60f);
        RenderSettings.Reset();
        RenderSettings.Wind = 0f;
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 400f;
        var palette = Palette.For(1);
        var veg = Vegetation.For(palette);
        Tree(veg.Pines[1], new Vector3(-7f, 0f, distance), 120f, new EColor(0.95f, 1f, 0.9f));
        Tree(veg.Broadleaves[2], new Vector3(7f, 0f, distance), 250f, EColor.White);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(40f, 70f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1f;

        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 1.7f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.5f;
        camera.FarClip = 1000f;
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new EColor(1f, 0f, 1f);
        EngineState.FlushCreations();
    }

    private static void Tree(Mesh mesh, Vector3 at, float heading, EColor tint)
    {
        var tree = new SceneObject("Pine");
        tree.Transform.Position = at;
        tree.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathX.Deg2Rad);
        tree.Transform.LocalScale = new Vector3(1.1f);
        var mr = tree.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Tint = tint;
        mr.IsStatic = true;
        mr.WindSway = 0.12f;
    }

    /// <summary>What one way of drawing showed: the picture, the cards it drew and the corners it sent.</summary>
    private sealed record Shot(byte[] Rgba, int Cards, int Vertices);

    /// <summary>
    /// Draws the scene with the card band from <paramref name="bandStart"/> (cards with half their
    /// rows from <paramref name="coarseFrom"/>) and returns the last frame.
    /// </summary>
    private static Shot Render(float bandStart, float bandEnd, float coarseFrom = float.MaxValue)
    {
        var renderer = new Renderer(null);
        try
        {
            renderer.Static.CardBand = (bandStart, bandEnd);
            renderer.Impostors.CoarseCardsFrom = coarseFrom;
            // The cards are baked in the first frame that draws the merged world; three frames after that are drawn.
            var rgba = MergedFrame.Capture(renderer);
            Assert.Equal(Width * Height * 4, rgba.Length);
            return new Shot(rgba, renderer.Impostors.CardsDrawn, renderer.Vertices);
        }
        finally
        {
            renderer.Dispose();
        }
    }

    private static bool IsTree(byte[] rgba, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return !(Math.Abs(rgba[i] - Backdrop.R) < 40 && rgba[i + 1] < 40 && Math.Abs(rgba[i + 2] - Backdrop.B) < 40);
    }

    /// <summary>The tree's pixels in a box of the picture: how many and their mean colour.</summary>
    private static (int Count, Vector3 Mean) Region(byte[] rgba, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        var sum = Vector3.Zero;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (IsTree(rgba, x, y))
                {
                    int i = (y * Width + x) * 4;
                    n++;
                    sum += new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
                }
            }
        }
        return (n, n > 0 ? sum / n : Vector3.Zero);
    }

    /// <summary>The middle of the tree's pixels between columns <paramref name="x0"/> and <paramref name="x1"/>.</summary>
    private static (int X, int Y) Centre(byte[] rgba, int x0, int x1)
    {
        int minX = x1, maxX = x0, minY = Height, maxY = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (IsTree(rgba, x, y))
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }
        return ((minX + maxX) / 2, (minY + maxY) / 2);
    }

    // Where the trees stand: the band's default start, where the cards take over.
    private const float SwitchDistance = StaticBatches.DefaultCardStart;

    /// <summary>The two trees at the switch distance drawn as meshes (a band that never starts), then with the band from <paramref name="start"/> to <paramref name="end"/>.</summary>
    private static (Shot Meshes, Shot Banded) MeshesAnd(float start, float end)
    {
        BuildScene(SwitchDistance);
        var meshes = Render(float.MaxValue, float.MaxValue);
        BuildScene(SwitchDistance);
        return (meshes, Render(start, end));
    }

    [SkippableFact]
    public void Cards_at_the_switch_distance_show_the_meshes_silhouette_and_colour()
    {
        OpenWindow();
        try
        {
            // A band that ends at once leaves only cards.
            var (mesh, cards) = MeshesAnd(0f, 0.01f);
            Assert.Equal(0, mesh.Cards);
            Assert.Equal(2, cards.Cards);

            // Each tree's picture cut into quarters about its middle: a card turned the wrong way,
            // mirrored or lit from the wrong side differs in one of them.
            foreach (var (x0, x1, name) in new[] { (0, Width / 2, "pine"), (Width / 2, Width, "broadleaf") })
            {
                var (meshAll, _) = Region(mesh.Rgba, x0, x1, 0, Height);
                var (cardAll, _) = Region(cards.Rgba, x0, x1, 0, Height);
                Assert.True(meshAll > 600, $"the {name} mesh covers only {meshAll} pixels");
                Assert.InRange(cardAll, meshAll * 0.9, meshAll * 1.1);
                var (xm, mid) = Centre(mesh.Rgba, x0, x1);
                foreach (var (qx0, qx1, qy0, qy1, quarter) in new[]
                {
                    (x0, xm, 0, mid, "top left"), (xm, x1, 0, mid, "top right"),
                    (x0, xm, mid, Height, "bottom left"), (xm, x1, mid, Height, "bottom right"),
                })
                {
                    var m = Region(mesh.Rgba, qx0, qx1, qy0, qy1);
                    var c = Region(cards.Rgba, qx0, qx1, qy0, qy1);
                    _out.WriteLine($"{name} {quarter}: mesh {m.Count} px {m.Mean}, card {c.Count} px {c.Mean}");
                    if (m.Count < 150)
                    {
                        continue;
                    }
                    Assert.InRange(c.Count, m.Count * 0.75, m.Count * 1.25);
                    var diff = Vector3.Abs(m.Mean - c.Mean);
                    Assert.True(MathF.Max(diff.X, MathF.Max(diff.Y, diff.Z)) < 0.05f,
                        $"the {name}'s {quarter} is {c.Mean} as a card and {m.Mean} as a mesh");
                }
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Far cards made of half their outline's rows hold the whole picture: drawn at the switch
    /// distance they show the trees as the full cards do, but for the odd pixel along the edges.
    /// </summary>
    [SkippableFact]
    public void Cards_with_half_their_rows_show_what_the_full_cards_show()
    {
        OpenWindow();
        try
        {
            BuildScene(SwitchDistance);
            var full = Render(0f, 0.01f);
            BuildScene(SwitchDistance);
            var coarse = Render(0f, 0.01f, coarseFrom: 0f);
            Assert.Equal(2, coarse.Cards);
            var (changed, _) = MergedFrame.Compare(full.Rgba, coarse.Rgba);
            var (trees, _) = Region(full.Rgba, 0, Width, 0, Height);
            _out.WriteLine($"{trees} tree pixels, {changed} changed; corners sent {full.Vertices} -> {coarse.Vertices}");
            Assert.True(coarse.Vertices < full.Vertices, "the half-row cards were not drawn");
            Assert.True(trees > 1200, $"only {trees} tree pixels drawn");
            Assert.True(changed < trees / 50, $"{changed} of {trees} pixels changed");
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Trees inside the band are drawn twice, mesh and card each taking the pixels the pattern
    /// gives it: together they cover each tree as the mesh alone does.
    /// </summary>
    [SkippableFact]
    public void Inside_the_band_mesh_and_card_together_cover_each_tree_once()
    {
        OpenWindow();
        try
        {
            // The band's middle at the trees: half of each tree's pixels go to each way of drawing.
            var (mesh, split) = MeshesAnd(SwitchDistance - 12f, SwitchDistance + 12f);
            Assert.Equal(2, split.Cards);
            foreach (var (x0, x1, name) in new[] { (0, Width / 2, "pine"), (Width / 2, Width, "broadleaf") })
            {
                var (meshAll, _) = Region(mesh.Rgba, x0, x1, 0, Height);
                var (splitAll, _) = Region(split.Rgba, x0, x1, 0, Height);
                _out.WriteLine($"{name}: mesh {meshAll} px, mesh and card sharing {splitAll} px");
                Assert.True(meshAll > 600, $"the {name} mesh covers only {meshAll} pixels");
                Assert.InRange(splitAll, meshAll * 0.9, meshAll * 1.1);
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }
}
