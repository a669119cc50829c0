using System.Numerics;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;

namespace Talonmere.Desktop;

/// <summary>One look of the hunting scenes that the render benchmark can switch off to time it.</summary>
internal sealed class LookToggle
{
    public required string Name { get; init; }

    /// <summary>Puts the look in (true) or takes it out (false).</summary>
    public required Action<bool> Apply { get; init; }

    /// <summary>Whether the look is part of the merged static scenery, which must then be merged again.</summary>
    public bool Remerge { get; init; }
}

/// <summary>
/// The looks the render benchmark times one at a time (<c>--without NAME,...</c>): each is switched
/// from the outside (a renderer flag, a texture, renderers, a mesh's triangles, a light), so the
/// game's own frame carries no test for them.
/// </summary>
internal static class LookToggles
{
    /// <summary>The looks by name, in the order they are timed.</summary>
    public static readonly string[] Names = ["clouds", "ground", "bounce", "crowns", "flowers", "stones", "shadows", "glow", "feed", "treecull", "groundlod", "shared", "pieces", "skylater", "coarsecards"];

    /// <summary>The toggles named in <paramref name="list"/> (comma separated, or "all"); the first unknown name in <paramref name="unknown"/>.</summary>
    public static List<LookToggle> For(string? list, Renderer renderer, out string? unknown)
    {
        unknown = null;
        var toggles = new List<LookToggle>();
        if (string.IsNullOrWhiteSpace(list))
        {
            return toggles;
        }
        var names = list.Trim() == "all" ? Names : list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var name in names)
        {
            var toggle = Create(name, renderer);
            if (toggle is null)
            {
                unknown = name;
                return toggles;
            }
            toggles.Add(toggle);
        }
        return toggles;
    }

    private static LookToggle? Create(string name, Renderer renderer) => name switch
    {
        "clouds" => new LookToggle { Name = "clouds", Apply = on => renderer.Clouds = on },
        "ground" => GroundTexture(),
        "bounce" => new LookToggle { Name = "bounced light on undersides", Apply = on => renderer.BounceLight = on },
        "crowns" => CrownUndersides(),
        "flowers" => Renderers("flowers", m => m.Name.StartsWith("Flowers", StringComparison.Ordinal), remerge: true),
        "stones" => Renderers("stones", m => m.Name.StartsWith("Stones", StringComparison.Ordinal), remerge: true),
        "shadows" => Renderers("animals' oval shadows", m => m.Name == "BlobShadow", remerge: false),
        "glow" => MuzzleGlow(),
        "treecull" => new LookToggle { Name = "band meshes past it and cards before it left out", Apply = on => renderer.Impostors.CullPastBand = on },
        "feed" => new LookToggle { Name = "the frame fed to the rasteriser in portions", Apply = on => renderer.Feed.VerticesPerFlush = on ? RasterFeed.DefaultVerticesPerFlush : int.MaxValue },
        "groundlod" => new LookToggle { Name = "far ground drawn coarser from its grid", Remerge = true, Apply = on => GroundLod.Enabled = on },
        "skylater" => new LookToggle { Name = "the sky drawn after the scenery, not first", Apply = on => renderer.SkyAfterScenery = on },
        "coarsecards" => new LookToggle { Name = "far cards with half their rows", Apply = on => renderer.Impostors.CoarseCardsFrom = on ? 150f : float.MaxValue },
        "pieces" => new LookToggle { Name = "scenery seen in part drawn in part", Apply = on => renderer.DrawInPieces = on },
        "shared" => new LookToggle { Name = "the scenery's faces sharing corners", Remerge = true, Apply = on => GpuMeshBuilder.ShareByDefault = on },
        _ => null,
    };

    /// <summary>The ground's texture (its baked shadows and the dapple under the trees), leaving the vertex colours.</summary>
    private static LookToggle GroundTexture()
    {
        MeshRenderer? ground = null;
        Texture2D? texture = null;
        if (Terrain.Active is { Mesh: { } mesh } terrain)
        {
            foreach (var c in terrain.SceneObject.Components)
            {
                if (c is MeshRenderer r && ReferenceEquals(r.Mesh, mesh))
                {
                    ground = r;
                    texture = r.Texture;
                }
            }
        }
        return new LookToggle
        {
            Name = "ground texture (baked shadows, floor dapple)",
            Remerge = true,
            Apply = on =>
            {
                if (ground is not null)
                {
                    ground.Texture = on ? texture : null;
                }
            },
        };
    }

    /// <summary>The downward faces under each tier of the conifers' needles, taken out of their meshes.</summary>
    private static LookToggle CrownUndersides()
    {
        var meshes = new List<(Mesh Mesh, int[] Full, int[] Bare)>();
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var c in EngineState.Components)
        {
            if (c is MeshRenderer { Mesh: { } m } && m.Name.StartsWith("Pine", StringComparison.Ordinal) && seen.Add(m))
            {
                meshes.Add((m, m.Indices, WithoutDownwardFaces(m)));
            }
        }
        return new LookToggle
        {
            Name = "crown undersides",
            Remerge = true,
            Apply = on =>
            {
                foreach (var (mesh, full, bare) in meshes)
                {
                    mesh.Indices = on ? full : bare;
                    mesh.MarkChanged();
                }
            },
        };
    }

    /// <summary>The triangles of <paramref name="mesh"/> whose fronts do not face the ground.</summary>
    private static int[] WithoutDownwardFaces(Mesh mesh)
    {
        var kept = new List<int>(mesh.Indices.Length);
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = pos[idx[t]];
            // The front, as the renderer has it: the side Cross(c - a, b - a) points to.
            var n = Vector3.Cross(pos[idx[t + 2]] - a, pos[idx[t + 1]] - a);
            if (n.Y < -0.3f * n.Length())
            {
                continue;
            }
            kept.Add(idx[t]);
            kept.Add(idx[t + 1]);
            kept.Add(idx[t + 2]);
        }
        return kept.ToArray();
    }

    private static LookToggle Renderers(string name, Func<Mesh, bool> match, bool remerge)
    {
        var found = new List<MeshRenderer>();
        foreach (var c in EngineState.Components)
        {
            if (c is MeshRenderer { Enabled: true, Mesh: { } m } r && match(m))
            {
                found.Add(r);
            }
        }
        return new LookToggle
        {
            Name = name,
            Remerge = remerge,
            Apply = on =>
            {
                foreach (var r in found)
                {
                    r.Enabled = on;
                }
            },
        };
    }

    /// <summary>A shot's glow held on: the muzzle's warm point light a metre ahead of the eye, as in the frames after a shot.</summary>
    private static LookToggle MuzzleGlow()
    {
        var holder = new SceneObject("BenchGlow") { Layer = Layers.Weapon };
        var light = holder.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.78f, 0.45f);
        light.Intensity = 2.2f;
        light.Range = 7f;
        holder.SetActive(false);
        return new LookToggle
        {
            Name = "muzzle glow while active",
            Apply = on =>
            {
                if (Camera.Main is { } cam)
                {
                    holder.Transform.Position = cam.Transform.Position + cam.Transform.Forward;
                }
                holder.SetActive(on);
            },
        };
    }
}
