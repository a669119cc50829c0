/*
 * Checks the assets the game makes in code: gun models, impact effects, HUD textures, sounds and
 * meshes, and also the bundled font files. Most tests build an asset and measure its raw data,
 * such as vertices, pixel bytes or samples, against a geometric or numeric rule, so no reference
 * images or recordings are needed. The gun test makes a HeadlessHost first because it builds scene
 * objects. The mesh tests share one convention: normals point outwards, while the right-handed
 * cross product of the stored corner order points inwards.
 */
using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Content;

public class GunModelTests
{
    [Theory]
    [InlineData(GunKind.HuntingRifle)]
    [InlineData(GunKind.LeverCarbine)]
    [InlineData(GunKind.Shotgun)]
    [InlineData(GunKind.Pistol)]
    public void Gun_has_muzzle_shell_and_clip_and_a_hidden_unlit_flash(GunKind kind)
    {
        _ = new HeadlessHost();
        var gun = GunModels.Build(kind);
        var info = gun.GetComponent<GunModel>()!;
        var muzzle = gun.FindDescendant("muzzle");
        var shell = gun.FindDescendant("shell");
        var clip = gun.FindDescendant("clip");
        Assert.NotNull(muzzle);
        Assert.NotNull(shell);
        Assert.NotNull(clip);
        Assert.Same(muzzle, info.Muzzle);
        Assert.NotNull(clip!.GetComponent<MeshRenderer>()?.Mesh);

        // The muzzle is the gun's foremost point, on the barrel's axis, looking forward.
        float front = float.MinValue;
        // Finds the largest world Z over the vertices of the gun's meshes. The flash and the glow
        // are skipped so that neither can count as the gun's foremost point.
        foreach (var mr in gun.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (mr.SceneObject == info.Flash || mr.SceneObject == info.Glow)
            {
                continue;
            }
            foreach (var p in mr.Mesh!.Positions)
            {
                front = MathF.Max(front, Vector3.Transform(p, mr.Transform.LocalToWorld).Z);
            }
        }
        Assert.InRange(muzzle!.Transform.Position.Z, front - 0.01f, front + 0.01f);
        // A dot product above 0.99 allows the muzzle to lean about 8 degrees off the Z axis.
        Assert.True(Vector3.Dot(muzzle.Transform.Forward, Vector3.UnitZ) > 0.99f);

        Assert.False(info.Flash!.ActiveSelf);
        Assert.True(info.Flash.GetComponent<MeshRenderer>()!.Unlit);
        Assert.All(gun.GetComponentsInChildren<MeshRenderer>(true), mr => Assert.Equal(Layers.Weapon, mr.SceneObject.Layer));
        // Works both ways: the hunting rifle must have a scope and the other kinds must not.
        Assert.Equal(kind == GunKind.HuntingRifle, gun.FindDescendant("Scope") is not null);

        // Its clips move parts that exist.
        foreach (var c in info.Clips)
        {
            foreach (var t in c.Tracks)
            {
                // Walks the track's path one child at a time from the gun's root. Once a part is
                // missing, o stays null for the rest of the path, so the check after the loop
                // reports it.
                SceneObject? o = gun;
                foreach (var part in t.Path.Split('/'))
                {
                    o = o?.FindChild(part);
                }
                Assert.True(o is not null, $"{kind} {c.Name}: no part {t.Path}");
            }
        }
        Assert.True(gun.GetComponent<ClipPlayer>()!.HasClip("reload"));
        Assert.NotEmpty(GunModels.ShellMesh(kind).Positions);
    }

    [Fact]
    public void Every_surface_tag_has_an_impact_and_unknown_tags_strike_like_ground()
    {
        foreach (var tag in Impacts.Tags)
        {
            // An unknown tag falls back to the "Untagged" impact, so a listed tag without an entry
            // of its own would come back under the wrong name and fail here.
            Assert.Equal(tag, Impacts.For(tag).Tag);
        }
        Assert.Equal("Untagged", Impacts.For("lava").Tag);
        Assert.False(Impacts.For("water").LeavesDecal);
        Assert.False(Impacts.For("nodecal").LeavesDecal);
        Assert.True(Impacts.For("wood").LeavesDecal);

        var decal = Impacts.DecalMesh;
        Assert.True(decal.BoundsMin.Z > 0f, "the decal lies just off the surface, on the side its forward points to");
        Assert.InRange(decal.BoundsMax.X - decal.BoundsMin.X, 0.5f, 1.01f);
    }
}

public class HudTextureTests
{
    /// <summary>
    /// Pixels holds four bytes per pixel, row by row, with alpha as the fourth. In a texture 256
    /// wide, pixel (2, 2) has its alpha at (2 * 256 + 2) * 4 + 3 = 2059.
    /// </summary>
    private static float Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

    [Fact]
    public void Scope_reticle_is_black_outside_clear_inside_with_dark_hairs_and_a_red_dot()
    {
        var t = HudTextures.BuildScopeReticle(256);
        // The centre of the 256 pixel texture; the sample points below are offsets from it.
        int c = 128;
        Assert.Equal(1f, Alpha(t, 2, 2));                  // corner: the tube
        Assert.Equal(0f, Alpha(t, c + 40, c + 40));        // between the hairs: clear
        Assert.True(Alpha(t, c + 60, c) > 0.9f);           // on the horizontal hair
        Assert.Equal(0, t.Pixels[(c * 256 + c + 60) * 4]); // black, not grey
        Assert.True(Alpha(t, c, c - 100) > 0.9f);          // the thick post
        Assert.Equal(1f, Alpha(t, c, c));                  // the centre dot, solid and red
        Assert.True(t.Pixels[(c * 256 + c) * 4] > 200 && t.Pixels[(c * 256 + c) * 4 + 1] < 60);
    }

    [Fact]
    public void Pain_overlay_is_red_and_strongest_at_the_edge()
    {
        var t = HudTextures.BuildPainVignette(128);
        Assert.True(Alpha(t, 0, 0) > 0.95f);
        // The centre keeps a light tint instead of going fully clear: 0.2 to 0.3 is an alpha byte
        // of 51 to 76.
        Assert.InRange(Alpha(t, 64, 64), 0.2f, 0.3f);
        // Bytes 0 and 1 are the red and green of the corner pixel (0, 0).
        Assert.True(t.Pixels[0] > 180 && t.Pixels[1] < 20);
    }

    [Fact]
    public void Crosshair_has_a_clear_gap_and_white_ticks()
    {
        var t = HudTextures.BuildCrosshair(64);
        // Five pixels off on both axes is a diagonal point, which lies on neither line of ticks.
        Assert.Equal(0f, Alpha(t, 32 + 5, 32 + 5));
        Assert.True(Alpha(t, 32 + 16, 32) > 0.9f);
        // Column 48 is 32 + 16, so this reads the red byte of the same tick pixel whose alpha was
        // checked just above.
        Assert.Equal(255, t.Pixels[(32 * 64 + 48) * 4]);
        Assert.Equal(0f, Alpha(t, 0, 0));
    }
}

public class SoundTests
{
    /// <summary>
    /// Sound names with their expected lengths in seconds. A sound whose length is changed on
    /// purpose needs its row changed too, since the test compares to two decimals.
    /// </summary>
    public static TheoryData<string, float> Lengths() => new()
    {
        { "shot_rifle", 1.0f }, { "shot_carbine", 0.85f }, { "shot_shotgun", 1.2f }, { "shot_pistol", 0.6f },
        { "bolt", 0.6f }, { "reload", 1.6f }, { "dryclick", 0.15f }, { "switch", 0.4f },
        { "footstep_grass", 0.26f }, { "jump", 0.32f }, { "land", 0.32f }, { "hurt", 0.7f },
        { "stag", 2.4f }, { "boar", 1.1f }, { "fox", 1.0f }, { "bear", 1.9f }, { "wolf", 3.0f },
        { "cow", 1.9f }, { "sheep", 1.0f }, { "horse", 1.7f }, { "birdsong", 2.8f },
        { "footstep_snow", 0.3f }, { "hit_ground", 0.35f }, { "hit_wood", 0.35f }, { "hit_metal", 0.7f },
        { "hit_flesh", 0.25f }, { "hit_glass", 0.9f }, { "splash", 0.7f }, { "ricochet", 0.8f },
        { "wind", 6f }, { "music_menu", 20f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Sound_has_its_length_is_audible_and_never_clips(string name, float seconds)
    {
        var clip = Sounds.Get(name)!;
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(seconds, clip.Length, 2);
        double sum = 0;
        foreach (var v in clip.Samples)
        {
            Assert.InRange(v, -1f, 1f);
            sum += v * v;
        }
        // The root mean square over the whole clip. A lone peak in a silent clip would not reach
        // 0.02, so this asks for sustained sound.
        Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.02, $"{name} is nearly silent");
        // Get keeps the clip it made: a second call for the same name must hand back the same
        // instance.
        Assert.Same(clip, Sounds.Get(name));

        // IndexOf gives -1 for a name that is not a loop. Loops are judged by their seam, one-shot
        // sounds by how quietly they end.
        if (Array.IndexOf(Sounds.Loops, name) >= 0)
        {
            // A loop's end runs into its start without a jump bigger than its usual steps.
            var s = clip.Samples;
            // The step the player hears when the last sample is followed by the first.
            float seam = MathF.Abs(s[0] - s[^1]);
            double mean = 0;
            for (int i = 1; i < s.Length; i++)
            {
                mean += MathF.Abs(s[i] - s[i - 1]);
            }
            mean /= s.Length - 1;
            Assert.True(seam <= 3 * mean, $"{name} jumps {seam} at the loop point (usual step {mean})");
        }
        else
        {
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends with a click");
        }
    }

    [Fact]
    public void Sounds_are_deterministic_distinct_per_gun_and_unknown_names_log()
    {
        // Build is called twice and the samples are compared by content. Get would return one kept
        // clip, and comparing that with itself would prove nothing.
        Assert.Equal(Sounds.Build("wolf").Samples, Sounds.Build("wolf").Samples);
        Assert.NotEqual(Sounds.Build("shot_rifle").Samples.Length, Sounds.Build("shot_pistol").Samples.Length);
        foreach (var name in Sounds.Names)
        {
            Assert.NotNull(Sounds.Get(name));
        }
        foreach (var kind in AnimalModels.AllKinds)
        {
            Assert.NotNull(Sounds.ForAnimal(kind));
        }
        foreach (var tag in Impacts.Tags)
        {
            Assert.NotNull(Sounds.ForImpact(tag));
        }
        Assert.Equal("splash", Sounds.ForImpact("water")!.Name);
        var lines = new List<string>();
        void Collect(LogLevel level, string line) => lines.Add(line);
        // LineWritten is a static event, so the collector is taken off again in the finally block;
        // otherwise it would stay attached after a failed assertion.
        Log.LineWritten += Collect;
        try
        {
            Assert.Null(Sounds.Get("kazoo"));
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
        Assert.Contains(lines, l => l.Contains("kazoo"));
    }

    [Fact]
    public void A_shot_is_loudest_at_once_and_fades()
    {
        var s = Sounds.Get("shot_rifle")!.Samples;
        int peakAt = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // The strict comparison keeps the earliest of equally loud samples, so peakAt is the
            // first moment the peak is reached.
            if (MathF.Abs(s[i]) > MathF.Abs(s[peakAt]))
            {
                peakAt = i;
            }
        }
        // 22050 * 0.05 is 1102.5, so the peak must come within the first 1102 samples or so, about
        // 50 milliseconds.
        Assert.True(peakAt < 22050 * 0.05f);
        float late = 0f;
        // Looks at the last fifth of the clip: for one second of 22050 samples, from sample 17640
        // on.
        for (int i = (int)(s.Length * 0.8f); i < s.Length; i++)
        {
            late = MathF.Max(late, MathF.Abs(s[i]));
        }
        Assert.True(late < 0.2f);
    }
}

public class MeshBuilderTests
{
    [Fact]
    public void Closed_primitives_face_outwards()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        // Assigning Matrix replaces the last transform and applies to the shapes added after it.
        // The shapes are set 5 units apart on X so that each face can later be traced to its own
        // shape.
        b.Matrix = MeshBuilder.T(new Vector3(5, 0, 0));
        b.Cylinder(7, 0.5f, 0.3f, 1f, Color.White);
        b.Matrix = MeshBuilder.T(new Vector3(10, 0, 0));
        b.Cylinder(5, 0.5f, 0f, 1f, Color.White);
        // Back to identity, because the shapes that follow carry their place in their own
        // coordinates and would otherwise be shifted by 10 as well.
        b.Matrix = Matrix4x4.Identity;
        b.Icosphere(new Vector3(15, 0, 0), 1f, 2, Color.White, new Vector3(1, 0.5f, 2), 0.2f, 3);
        b.Tube(new Vector3(20, 0, 0), new Vector3(21, 1, 1), 0.2f, 0.1f, 6, Color.White);
        b.Extrude(new Vector2[] { new(25, 0), new(26, 0), new(26, 1), new(25, 1) }, 1f, Color.White);
        // The same square as above but listed the other way round, so Extrude must give outward
        // faces for either direction of the outline.
        b.Extrude(new Vector2[] { new(30, 0), new(30, 1), new(31, 1), new(31, 0) }, 1f, Color.White);
        var m = b.ToMesh("shapes");
        // Each shape's faces point away from that shape's own centre.
        var centres = new[] { new Vector3(0, 0, 0), new Vector3(5, 0.5f, 0), new Vector3(10, 0.3f, 0), new Vector3(15, 0, 0), new Vector3(20.5f, 0.5f, 0.5f), new Vector3(25.5f, 0.5f, 0.5f), new Vector3(30.5f, 0.5f, 0.5f) };
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var face = (a + m.Positions[m.Indices[i + 1]] + m.Positions[m.Indices[i + 2]]) / 3f;
            // X alone picks the shape, which works only while the shapes stay well apart along X.
            // A new shape needs both a free stretch of X and an entry in centres.
            var centre = centres.MinBy(c => MathF.Abs(c.X - face.X));
            var n = m.Normals[m.Indices[i]];
            // This holds for shapes whose faces can all be seen from the centre; a concave one
            // could fail it with correct normals.
            Assert.True(Vector3.Dot(n, face - centre) > 0f, $"face at {face} points inwards");
            // Counter-clockwise seen from the front in the left-handed frame: the right-handed
            // cross product of the stored order points into the shape.
            Assert.True(Vector3.Dot(Vector3.Cross(m.Positions[m.Indices[i + 1]] - a, m.Positions[m.Indices[i + 2]] - a), n) < 0f);
        }
    }

    [Fact]
    public void Vegetation_meshes_repeat_for_a_seed_and_vary_with_it()
    {
        var p = Palette.For(1);
        // Equal arguments must give equal fingerprints; the lines below change only the last
        // argument, the seed.
        Assert.Equal(MeshBuilder.Fingerprint(Vegetation.Pine(p, 2, 9)), MeshBuilder.Fingerprint(Vegetation.Pine(p, 2, 9)));
        Assert.NotEqual(MeshBuilder.Fingerprint(Vegetation.Pine(p, 2, 9)), MeshBuilder.Fingerprint(Vegetation.Pine(p, 2, 10)));
        Assert.NotEqual(MeshBuilder.Fingerprint(Vegetation.Rock(p, 1, 4)), MeshBuilder.Fingerprint(Vegetation.Rock(p, 1, 5)));
        Assert.NotEqual(MeshBuilder.Fingerprint(Vegetation.Broadleaf(p, 1, 4)), MeshBuilder.Fingerprint(Vegetation.Broadleaf(p, 1, 5)));
        var grass = Vegetation.GrassPatch(p, 0, 1);
        Assert.True(grass.BoundsMin.Y >= -0.001f && grass.BoundsMax.Y < 0.8f);
        var pine = Vegetation.Pine(p, 0, 1);
        Assert.InRange(pine.BoundsMax.Y, 7f, 15f);
    }
}

/// <summary>
/// Covers MeshBuilder.Merge, which joins several meshes, each with its own matrix, into one.
/// </summary>
public class MeshMergeTests
{
    [Fact]
    public void A_merged_copy_keeps_the_winding_and_moves_with_its_matrix()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.Red);
        var box = b.ToMesh("box");
        var merged = MeshBuilder.Merge("two", (box, Matrix4x4.Identity), (box, MeshBuilder.T(new Vector3(3, 0, 0))));
        Assert.Equal(box.Positions.Length * 2, merged.Positions.Length);
        // The unit box is centred on the origin and ends at 0.5 on each axis; moved by 3 on X, the
        // second copy ends at 3.5.
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), merged.BoundsMax);
        // The first copy has the identity matrix, so its corners must match the box's unchanged.
        // Looking them up through the indices checks the corner order, and with it the winding.
        for (int i = 0; i < box.Indices.Length; i++)
        {
            Assert.Equal(box.Positions[box.Indices[i]], merged.Positions[merged.Indices[i]]);
            Assert.Equal(box.Normals[box.Indices[i]], merged.Normals[merged.Indices[i]]);
        }
    }
}

public class FontTests
{
    [Fact]
    public void Bundled_fonts_and_their_licence_are_copied_beside_the_game()
    {
        foreach (var file in new[] { FontFiles.Regular, FontFiles.Bold, FontFiles.Display })
        {
            var path = FontFiles.PathOf(file);
            Assert.True(File.Exists(path), $"missing {path}");
            var head = new byte[4];
            using (var f = File.OpenRead(path))
            {
                // A file shorter than four bytes gives a smaller count and fails here, before its
                // header is compared.
                Assert.Equal(4, f.Read(head, 0, 4));
            }
            // A TrueType file starts with the version 1.0 tag.
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        }
        Assert.Contains("Bitstream", File.ReadAllText(FontFiles.PathOf(FontFiles.Licence)));
    }
}

public class ExtrudeTests
{
    // Twice the signed area of a triangle of outline points.
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Signed area by the shoelace formula: positive for a counter-clockwise outline, negative for
    /// a clockwise one. The square (0,0), (1,0), (1,1), (0,1) adds up 0 + 1 + 1 + 0 = 2, halved to
    /// 1.
    /// </summary>
    private static float Area(Vector2[] outline)
    {
        float twice = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            // The remainder joins the last point back to the first, which closes the outline.
            var q = outline[(i + 1) % outline.Length];
            twice += p.X * q.Y - q.X * p.Y;
        }
        return twice / 2f;
    }

    /// <summary>
    /// Outlines with inward corners, in both directions: the L runs clockwise with area -3, the U
    /// counter-clockwise with area 7.
    /// </summary>
    public static TheoryData<string, Vector2[]> Concave() => new()
    {
        // A stock's side: the grip notch makes the first point's fan fold over the outline.
        { "stock", new Vector2[] { new(0f, 0.05f), new(0.02f, 0.02f), new(0.02f, -0.01f), new(-0.02f, -0.04f), new(-0.06f, -0.06f), new(-0.1f, -0.065f),
            new(-0.34f, -0.088f), new(-0.36f, -0.08f), new(-0.364f, -0.02f), new(-0.36f, 0.03f), new(-0.33f, 0.042f), new(-0.16f, 0.046f), new(-0.08f, 0.04f) } },
        { "L clockwise", new Vector2[] { new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0) } },
        { "U", new Vector2[] { new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3) } },
        { "comb", new Vector2[] { new(0, 0), new(4, 0), new(4, 2), new(3, 1), new(2, 2), new(1, 1), new(0, 2) } },
    };

    [Theory]
    [MemberData(nameof(Concave))]
    public void A_concave_outline_caps_without_folding(string name, Vector2[] outline)
    {
        float area = Area(outline);
        // The second argument tells CapTriangles which way the outline runs, taken here from the
        // sign of its area.
        var tris = MeshBuilder.CapTriangles(outline, area > 0f);
        // A simple outline of n points splits into n - 2 triangles: the U has 8 points, so 6
        // triangles and 18 indices.
        Assert.Equal((outline.Length - 2) * 3, tris.Length);
        float sum = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            float twice = Cross(outline[tris[i]], outline[tris[i + 1]], outline[tris[i + 2]]);
            // Multiplying by the area's sign lets one test serve both directions. A triangle
            // without area gives 0 and fails too.
            Assert.True(twice * MathF.Sign(area) > 0f, $"{name}: triangle {i / 3} winds against the outline");
            sum += twice / 2f;
        }
        // With each triangle wound like the outline, an overlap or a fold would make the sum
        // exceed the outline's area.
        Assert.Equal(area, sum, 4);

        // The extruded solid: both caps together cover the outline once each, every face pointing outward.
        var b = new MeshBuilder();
        b.Extrude(outline, 1f, Color.White);
        var m = b.ToMesh(name);
        float front = 0f, back = 0f;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var p0 = m.Positions[m.Indices[i]];
            var n = m.Normals[m.Indices[i]];
            var cross = Vector3.Cross(m.Positions[m.Indices[i + 1]] - p0, m.Positions[m.Indices[i + 2]] - p0);
            // Only the caps have normals along Z; the side walls face sideways and are left out of
            // the sums.
            if (MathF.Abs(n.Z) > 0.99f)
            {
                // The solid is 1 deep, so 0.5 tells the caps apart: the one at the larger Z must
                // face +Z, the other -Z. Half the cross product's length is the triangle's area,
                // added to the side it faces.
                Assert.Equal(p0.Z > 0.5f ? 1f : -1f, MathF.Sign(n.Z));
                (n.Z > 0f ? ref front : ref back) += cross.Length() / 2f;
            }
        }
        Assert.Equal(MathF.Abs(area), front, 4);
        Assert.Equal(MathF.Abs(area), back, 4);
    }

    [Fact]
    public void A_convex_outline_caps_as_the_fan_from_its_first_point()
    {
        var hexagon = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            hexagon[i] = new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f));
        }
        var grip = new Vector2[] { new(-0.018f, 0.02f), new(0.018f, 0.02f), new(0.012f, -0.1f), new(-0.022f, -0.1f) };
        // The hexagon runs counter-clockwise and the grip clockwise, so the fan is expected for
        // both directions.
        foreach (var (outline, ccw) in new[] { (hexagon, true), (grip, false) })
        {
            var fan = new List<int>();
            // Builds the expected fan: for six points (0,1,2), (0,2,3), (0,3,4), (0,4,5). The
            // comparison is exact, so the order of triangles and corners matters.
            for (int i = 1; i + 1 < outline.Length; i++)
            {
                fan.AddRange(new[] { 0, i, i + 1 });
            }
            Assert.Equal(fan, MeshBuilder.CapTriangles(outline, ccw));
        }
    }
}
