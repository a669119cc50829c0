/*
 * Builds a self-contained outdoor scene from generated meshes, sounds and UI, with fixed seeds and
 * constants so that repeated builds with the same TreeCount place the same things. Build runs the
 * steps: the terrain comes first because scenery is set on it and the deer are handed it, while
 * one LowPolyMeshes kit is passed along to collect triangles for one mesh at a time. Height is the
 * shared ground function, used to fill the terrain and to stand the marker, smoke and camera.
 * ScatterSequence supplies the random numbers, and Scatter keeps scenery out of a wedge in front
 * of the camera.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Scenes;

/// <summary>
/// The renderer's own outdoor scene: rolling ground, a few thousand trees, rocks and swaying
/// grass, a few moving props, a sun and a camera. Used by the render benchmark and when the
/// game's content has no scene to start in.
/// </summary>
public static class RenderTestScene
{
    /// <summary>The scene's name in the build.</summary>
    public const string Name = "RenderTest";

    /// <summary>Build index, out of the game's range.</summary>
    public const int BuildIndex = 90;

    /// <summary>The colour of the rifle's barrel (drawn unlit, so a screenshot shows it exactly).</summary>
    public static readonly Color WeaponMetal = new(0.25f, 0.27f, 0.32f);

    /// <summary>The sky's colour below the horizon, which the ground should always hide.</summary>
    public static readonly Color MissingGroundRed = new(0.9f, 0.05f, 0.05f);

    /// <summary>The colour of the static marker board (unlit).</summary>
    public static readonly Color MarkerColour = new(1f, 0f, 1f);

    /// <summary>The frame on which the marker board is switched off.</summary>
    public const int MarkerFrames = 40;

    /// <summary>Trees placed by the builder.</summary>
    public static int TreeCount { get; set; } = 2500;

    /// <summary>Builds the scene's objects.</summary>
    public static void Build()
    {
        SetUpSkyAndSun();
        // The terrain must exist before scenery and deer are added. The kit made next is shared by
        // the later steps, and each step has to end its shape with kit.Build, which empties the
        // kit; triangles left behind would turn up in the next step's mesh.
        var terrain = BuildTerrain();
        var kit = new LowPolyMeshes();
        ScatterScenery(kit, terrain);
        AddDeer(kit, terrain);
        AddMarker(kit);
        AddAmbienceAndSmoke();
        AddCameras(kit);
        BuildHud();
    }

    /// <summary>A clear sky with fog, whose red below the horizon shows any ground left undrawn, and a low sun.</summary>
    private static void SetUpSkyAndSun()
    {
        // The reset comes before the assignments below, so settings left by an earlier scene don't
        // linger and the values chosen here stay in force.
        RenderSettings.Reset();
        RenderSettings.SkyTop = new Color(0.30f, 0.50f, 0.84f);
        RenderSettings.SkyHorizon = new Color(0.80f, 0.87f, 0.93f);
        RenderSettings.FogColor = new Color(0.76f, 0.83f, 0.88f);
        RenderSettings.Ambient = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 230f;
        // Below the horizon the ground always covers the sky; a red there shows ground that was not drawn.
        RenderSettings.SkyBottom = MissingGroundRed;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.94f, 0.82f);
        light.Intensity = 1f;
        sun.Transform.EulerAngles = new Vector3(42f, -35f, 0f);
    }

    /// <summary>Rolling ground 256 m square.</summary>
    private static Terrain BuildTerrain()
    {
        var terrainObj = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var terrain = terrainObj.AddComponent<Terrain>();
        // An odd count of samples gives an even count of cells: 129 samples bound 128 cells, so
        // 256 m is split into steps of 2 m.
        terrain.Resolution = 129;
        terrain.Size = 256f;
        // Sized from Resolution, which therefore has to be set first. Samples are stored row by
        // row, z * Resolution + x, the same order TerrainMesh reads.
        terrain.Heights = new float[terrain.Resolution * terrain.Resolution];
        for (int z = 0; z < terrain.Resolution; z++)
        {
            for (int x = 0; x < terrain.Resolution; x++)
            {
                // The terrain object stays at the origin, so grid coordinates are also world
                // coordinates: the ground runs from 0 to 256 on both axes with its middle at 128.
                float wx = x * terrain.CellSize, wz = z * terrain.CellSize;
                // Height adds two noises in [0, 1) scaled by 14 and 3, so the ground stays from 0
                // to below 17 m. Between samples the drawn surface is interpolated and can differ
                // a little from Height.
                terrain.Heights[z * terrain.Resolution + x] = Height(wx, wz);
            }
        }
        // Built only after the loop, since the mesh takes its positions and normals from the
        // finished heights.
        terrain.Mesh = TerrainMesh(terrain);
        return terrain;
    }

    /// <summary>Pines, broadleaves, rocks and grass scattered over the ground, in one repeatable order.</summary>
    private static void ScatterScenery(LowPolyMeshes kit, Terrain terrain)
    {
        // Three pine variants, each closed by its own kit.Build so the next starts from an empty
        // kit. They differ in leaf colour and in the seeds that shade the sides.
        var pines = new Mesh[3];
        for (int k = 0; k < pines.Length; k++)
        {
            kit.Cone(0f, 0.25f, 2.0f, 0.18f, 5, new Color(0.42f, 0.29f, 0.18f));
            var leaf = new Color(0.16f + 0.04f * k, 0.42f + 0.05f * k, 0.2f);
            // The lower crown spans 1.4 to 4.2 and the upper 3.4 to 6.2, so they overlap by 0.8
            // and no trunk shows between them. The upper one ends in radius 0, for which Cone
            // leaves out the second triangle of each side.
            kit.Cone(1.4f, 2.2f, 4.2f, 0.8f, 7, leaf, 0.25f, k * 31);
            kit.Cone(3.4f, 1.7f, 6.2f, 0.0f, 7, leaf * 1.08f, 0.25f, k * 57);
            pines[k] = kit.Build("pine" + k);
        }
        kit.Cone(0f, 0.3f, 2.6f, 0.22f, 5, new Color(0.45f, 0.33f, 0.22f));
        // The crown flares from 1.2 to 2.4 and the next cone closes it again. Both have 8 sides
        // and meet at height 3.2 with radius 2.4; change one and the other must follow, or a step
        // appears.
        kit.Cone(1.8f, 1.2f, 3.2f, 2.4f, 8, new Color(0.36f, 0.55f, 0.22f), 0.3f, 5);
        kit.Cone(3.2f, 2.4f, 5.0f, 0.4f, 8, new Color(0.40f, 0.60f, 0.25f), 0.3f, 9);
        var broadleaf = kit.Build("broadleaf");
        var rocks = new Mesh[3];
        for (int k = 0; k < rocks.Length; k++)
        {
            kit.Rock(0.8f + 0.5f * k, new Color(0.52f, 0.51f, 0.49f), k * 17 + 3);
            rocks[k] = kit.Build("rock" + k);
        }
        kit.Grass(new Color(0.36f, 0.58f, 0.22f), 4);
        var grass = kit.Build("grass");

        var scenery = new SceneObject("Scenery");
        // One sequence feeds trees, rocks and grass in turn. An added, removed or reordered draw,
        // or another TreeCount, therefore moves whatever is placed after it.
        var r = new ScatterSequence(1234);
        for (int i = 0; i < TreeCount; i++)
        {
            var p = Scatter(ref r, terrain);
            bool isPine = r.Next01() < 0.7f;
            // About 70 % are pines, split between the variants, and only a pine uses up this extra
            // draw. The remainder keeps the index inside the array even if the product were
            // rounded up to its length.
            var mesh = isPine ? pines[(int)(r.Next01() * pines.Length) % pines.Length] : broadleaf;
            float s = 0.8f + 0.7f * r.Next01();
            // Width is 0.8 to 1.5 and height is that times 0.9 to 1.2, so a tree is scaled between
            // 0.72 and 1.8 upwards. Arguments are evaluated left to right, so yaw is drawn before
            // the height factor.
            Place(scenery, "Tree", mesh, p, r.Next01() * 360f, new Vector3(s, s * (0.9f + 0.3f * r.Next01()), s), 0.25f);
        }
        for (int i = 0; i < 250; i++)
        {
            // Sunk by 0.2 m so the rim of a rock doesn't hover on the downhill side of a slope.
            var p = Scatter(ref r, terrain) - new Vector3(0, 0.2f, 0);
            Place(scenery, "Rock", rocks[i % rocks.Length], p, r.Next01() * 360f, new Vector3(0.6f + r.Next01()), 0f);
        }
        for (int i = 0; i < 2500; i++)
        {
            var p = Scatter(ref r, terrain);
            Place(scenery, "Grass", grass, p, r.Next01() * 360f, new Vector3(0.8f + 0.6f * r.Next01()), 1f);
        }
    }

    /// <summary>A few box deer walking in circles: moving meshes among the static ones.</summary>
    private static void AddDeer(LowPolyMeshes kit, Terrain terrain)
    {
        // Six boxes gather into one mesh: body, head and four legs. The head lies towards +Z,
        // which makes that the front, and the feet end at y = 0, so the object's origin belongs on
        // the ground. The legs reach 0.1 into the body to leave no gap.
        kit.Box(new Vector3(-0.5f, 0.6f, -1f), new Vector3(0.5f, 1.5f, 1f), new Color(0.62f, 0.42f, 0.25f));
        kit.Box(new Vector3(-0.25f, 1.2f, 0.9f), new Vector3(0.25f, 1.9f, 1.5f), new Color(0.55f, 0.37f, 0.22f));
        kit.Box(new Vector3(-0.45f, 0f, -0.9f), new Vector3(-0.25f, 0.7f, -0.7f), new Color(0.4f, 0.28f, 0.18f));
        kit.Box(new Vector3(0.25f, 0f, -0.9f), new Vector3(0.45f, 0.7f, -0.7f), new Color(0.4f, 0.28f, 0.18f));
        kit.Box(new Vector3(-0.45f, 0f, 0.7f), new Vector3(-0.25f, 0.7f, 0.9f), new Color(0.4f, 0.28f, 0.18f));
        kit.Box(new Vector3(0.25f, 0f, 0.7f), new Vector3(0.45f, 0.7f, 0.9f), new Color(0.4f, 0.28f, 0.18f));
        var deer = kit.Build("deer");
        for (int i = 0; i < 6; i++)
        {
            var o = new SceneObject("Deer") { Layer = Layers.Animal };
            // The six deer share one mesh, and IsStatic is left unset because they move.
            o.AddComponent<MeshRenderer>().Mesh = deer;
            var wander = o.AddComponent<CircleWander>();
            // Centres run from x = 118 to 138 and z = 70 to 80, inside the wedge that Scatter
            // keeps free of trees. The differing phases keep the deer out of step.
            wander.Centre = new Vector3(118f + i * 4f, 0, 70f + (i % 3) * 5f);
            wander.Phase = i * 1.3f;
            wander.Terrain = terrain;
        }
    }

    /// <summary>A static marker board that is taken down after a while: merged scenery that goes away.</summary>
    private static void AddMarker(LowPolyMeshes kit)
    {
        kit.Box(new Vector3(-2f, 0f, -0.2f), new Vector3(2f, 3f, 0.2f), MarkerColour);
        var marker = new SceneObject("Marker");
        var markerAt = new Vector3(122f, 0f, 58f);
        marker.Transform.Position = markerAt with { Y = Height(markerAt.X, markerAt.Z) };
        var markerRenderer = marker.AddComponent<MeshRenderer>();
        markerRenderer.Mesh = kit.Build("marker");
        markerRenderer.IsStatic = true;
        markerRenderer.Unlit = true;
        var remover = new SceneObject("Marker Remover").AddComponent<RemoveAfterFrames>();
        // The remover sits on an object of its own, not on the marker it takes down.
        remover.Target = marker;
        remover.Frames = MarkerFrames;
    }

    /// <summary>A breeze that loops, a bird that calls now and then, and a plume of smoke from a camp in the clearing.</summary>
    private static void AddAmbienceAndSmoke()
    {
        var ambience = new SceneObject("Ambience");
        var wind = ambience.AddComponent<AudioSource>();
        // The swell factor moves between 0.2 and 1 and goes through one full cycle in the clip's 2
        // seconds.
        wind.Clip = AudioClip.FromGenerator("breeze", 2f, t => 0.15f * MathF.Sin(t * 180f) * (0.6f + 0.4f * MathF.Sin(t * MathF.PI)));
        wind.Loop = true;
        wind.PlayOnAwake = true;
        wind.Volume = 0.4f;
        var bird = ambience.AddComponent<RepeatingCall>();
        // The phase grows with 2400t + 1600t², so the pitch climbs from 2400 Hz to 3200 Hz at the
        // end. The factor 1 - 4t reaches zero at 0.25 s, just as the clip ends, so the call fades
        // out instead of breaking off.
        bird.Call = AudioClip.FromGenerator("call", 0.25f, t => 0.3f * MathF.Sin(t * MathF.Tau * (2400f + 1600f * t)) * (1f - t * 4f));

        // A plume of smoke from a camp in the clearing.
        var smoke = new SceneObject("Smoke");
        var smokeAt = new Vector3(133f, 0f, 62f);
        smoke.Transform.Position = smokeAt with { Y = Height(smokeAt.X, smokeAt.Z) + 0.2f };
        // Pitching by -90 degrees turns the object's forward axis straight up.
        smoke.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        // 40 particles a second living 4 seconds make 160 alive at once, exactly this limit. Raise
        // the rate or the lifetime and the limit has to rise too.
        ps.MaxParticles = 160;
        ps.Loop = true;
        ps.EmissionRate = 40f;
        ps.StartLifetime = 4f;
        ps.StartSpeed = 1.2f;
        ps.StartSize = 0.9f;
        ps.SpreadAngle = 18f;
        ps.Gravity = -0.02f;
        ps.StartColor = new Color(0.92f, 0.92f, 0.9f, 0.75f);
        // Alpha falls from 0.75 to 0 over a particle's life, so it thins out rather than vanishing
        // at once.
        ps.EndColor = new Color(0.75f, 0.78f, 0.8f, 0f);
    }

    /// <summary>The eye-height camera and, under it, the weapon in hand with its own camera.</summary>
    private static void AddCameras(LowPolyMeshes kit)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 600f;
        var start = new Vector3(128f, 0f, 36f);
        start.Y = Height(start.X, start.Z) + 1.8f;
        camObj.Transform.Position = start;
        camObj.Transform.EulerAngles = new Vector3(-3f, 0f, 0f);
        // This mask leaves out the weapon layer and the weapon camera's mask holds nothing else,
        // so the rifle is drawn by one camera only. An object on the weapon layer is invisible to
        // the main camera.
        cam.CullingMask = ~(1 << Layers.Weapon);

        // The weapon in hand: its own camera, drawn after the world with the depth cleared.
        var weaponCamObj = new SceneObject("Weapon Camera", camObj);
        var weaponCam = weaponCamObj.AddComponent<Camera>();
        weaponCam.Depth = 1f;
        weaponCam.Clear = CameraClear.DepthOnly;
        weaponCam.FieldOfView = 50f;
        // The rifle's rear end lies only about 0.1 m ahead of the eye (0.5 minus 0.4), so the near
        // plane has to be closer than that or the stock is cut open.
        weaponCam.NearClip = 0.05f;
        weaponCam.FarClip = 10f;
        weaponCam.CullingMask = 1 << Layers.Weapon;
        kit.Box(new Vector3(-0.018f, -0.018f, -0.1f), new Vector3(0.018f, 0.018f, 0.6f), WeaponMetal);
        kit.Box(new Vector3(-0.025f, -0.08f, -0.4f), new Vector3(0.025f, 0.01f, -0.05f), new Color(0.45f, 0.28f, 0.15f));
        var gun = new SceneObject("Rifle", weaponCamObj) { Layer = Layers.Weapon };
        gun.Transform.LocalPosition = new Vector3(0.2f, -0.17f, 0.5f);
        gun.Transform.LocalEulerAngles = new Vector3(0f, -4f, 0f);
        var gunRenderer = gun.AddComponent<MeshRenderer>();
        gunRenderer.Mesh = kit.Build("rifle");
        gunRenderer.Unlit = true;
    }

    /// <summary>A small overlay: a rounded panel with a title and text, a filled bar and a radial dial.</summary>
    private static void BuildHud()
    {
        var canvasObj = new SceneObject("HUD") { Layer = Layers.UI };
        canvasObj.AddComponent<UIRect>();
        canvasObj.AddComponent<Canvas>();

        // Anchors and pivot share the top left corner, so the position is an inset from that
        // corner, with negative y going down, and the size is absolute.
        var panel = Widget<Image>(canvasObj, "Panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(360, 132));
        panel.Color = new Color(0.05f, 0.08f, 0.06f, 0.55f);
        panel.CornerRadius = 14f;
        // Where the anchors span the parent, the size is added to the parent's: 360 - 32 gives a
        // title 328 wide. The text below does this on both axes and gets 328 by 72.
        var title = Widget<Text>(panel.SceneObject, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-32, 40));
        title.Value = "Talonmere";
        title.FontSize = 32;
        title.Bold = true;
        title.Alignment = TextAlign.UpperLeft;
        var line = Widget<Text>(panel.SceneObject, "Info", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(-32, -60));
        line.Value = "Renderer test forest: sun, fog and wind";
        line.FontSize = 20;
        line.Alignment = TextAlign.MiddleLeft;
        line.Color = new Color(0.9f, 0.95f, 0.85f);

        var barBack = Widget<Image>(canvasObj, "BarBack", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(420, 22));
        barBack.Color = new Color(0, 0, 0, 0.5f);
        barBack.CornerRadius = 6f;
        // Stretched over its parent less 6 each way, which leaves a border of 3 around a 414 by 16
        // bar.
        var bar = Widget<Image>(barBack.SceneObject, "Bar", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6, -6));
        bar.Color = new Color(0.95f, 0.75f, 0.2f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.65f;

        var dial = Widget<Image>(canvasObj, "Dial", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-28, -28), new Vector2(84, 84));
        dial.Color = new Color(1f, 1f, 1f, 0.85f);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = 0.7f;
        var clock = Widget<Text>(dial.SceneObject, "Clock", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        clock.Value = "7:00";
        clock.FontSize = 24;
        clock.Bold = true;
        clock.Color = new Color(0.1f, 0.1f, 0.1f);
        clock.Outline = true;
        clock.OutlineColor = Color.White;
    }

    /// <summary>
    /// Makes a child object on the UI layer, lays out its rectangle, then adds the graphic and
    /// returns it for the caller to style. Nested widgets pass the SceneObject of the returned
    /// graphic as parent.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        where T : Graphic, new()
    {
        var o = new SceneObject(name, parent) { Layer = Layers.UI };
        var rect = o.AddComponent<UIRect>();
        rect.SetLayout(anchorMin, anchorMax, pivot, position, size);
        var g = o.AddComponent<T>();
        // The overlay is only for show, so its graphics don't take part in pointer hits.
        g.RaycastTarget = false;
        return g;
    }

    /// <summary>Ground height of the test scene at a point.</summary>
    public static float Height(float x, float z) =>
        LowPolyMeshes.Noise(x / 48f, z / 48f) * 14f + LowPolyMeshes.Noise(x / 13f + 7f, z / 13f) * 3f;

    /// <summary>
    /// Draws points until one falls outside the clearing, then puts it on the ground. Each try uses
    /// two draws, so the number consumed varies. The sequence goes by reference; a copy would leave
    /// the caller's unmoved and repeat the same points.
    /// </summary>
    private static Vector3 Scatter(ref ScatterSequence r, Terrain t)
    {
        float x, z;
        do
        {
            // Keeps 4 m from the terrain's edges: x and z fall between 4 and 252.
            x = 4f + r.Next01() * (t.Size - 8f);
            z = 4f + r.Next01() * (t.Size - 8f);
        }
        while (MathF.Abs(x - 128f) < 12f + (z - 20f) * 0.25f && z < 110f && z > 20f);
        // Samples the terrain rather than calling Height, so objects stand on the interpolated
        // ground.
        return new Vector3(x, t.SampleHeight(new Vector3(x, 0, z)), z);
    }

    /// <summary>
    /// Adds one static piece of scenery. The parent stays at the origin unscaled, so the world
    /// position from Scatter serves as the local one. Yaw is in degrees, and a sway of 0 keeps
    /// rocks still in the wind.
    /// </summary>
    private static void Place(SceneObject parent, string name, Mesh mesh, Vector3 pos, float yaw, Vector3 scale, float sway)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.IsStatic = true;
        mr.WindSway = sway;
    }

    /// <summary>
    /// Turns the height grid into a mesh with one shared vertex per sample and a normal for each,
    /// so the ground is shaded smoothly, unlike the flat kit meshes. Heights must be filled
    /// beforehand.
    /// </summary>
    private static Mesh TerrainMesh(Terrain t)
    {
        int n = t.Resolution;
        float cell = t.CellSize;
        var pos = new Vector3[n * n];
        var nrm = new Vector3[n * n];
        var col = new Color[n * n];
        var grassA = new Color(0.34f, 0.52f, 0.22f);
        var grassB = new Color(0.46f, 0.58f, 0.26f);
        var dirt = new Color(0.50f, 0.42f, 0.30f);
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                var w = new Vector3(x * cell, 0, z * cell);
                pos[i] = new Vector3(w.X, t.Heights[i], w.Z);
                nrm[i] = t.SampleNormal(w);
                float patch = LowPolyMeshes.Noise(w.X / 9f, w.Z / 9f);
                var c = Color.Lerp(grassA, grassB, patch);
                float steep = 1f - nrm[i].Y;
                // Dirt takes over with slope and is complete once the normal's Y drops to 5/6,
                // about 34 degrees. At 20 degrees, Y is 0.94, steep is 0.06 and the blend is about
                // 36 % dirt.
                col[i] = Color.Lerp(c, dirt, Math.Clamp(steep * 6f, 0f, 1f));
            }
        }
        // Two triangles per cell, and one cell fewer than samples on each side: 128 * 128 * 6 =
        // 98,304 indices.
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                int v00 = z * n + x, v10 = v00 + 1, v01 = v00 + n, v11 = v01 + 1;
                // Both triangles share the diagonal from v10 to v01 and are wound to face up, by
                // the same rule as LowPolyMeshes.Triangle. Swapping two corners would turn the
                // ground's front downwards.
                idx[k++] = v00;
                idx[k++] = v10;
                idx[k++] = v01;
                idx[k++] = v10;
                idx[k++] = v11;
                idx[k++] = v01;
            }
        }
        var m = new Mesh("terrain") { Positions = pos, Normals = nrm, Colors = col, Indices = idx };
        m.MarkChanged();
        return m;
    }
}

/// <summary>A small repeatable sequence for placing scenery, independent of the game's random source.</summary>
internal struct ScatterSequence
{
    /// <summary>
    /// The whole state is this counter, which goes up by one per draw.
    /// </summary>
    private int _n;

    /// <summary>
    /// The seed is only a starting position: seed 1235 gives the values of seed 1234 from the
    /// second one on.
    /// </summary>
    public ScatterSequence(int seed)
    {
        _n = seed;
    }

    /// <summary>
    /// Returns a value in [0, 1) and steps the counter. The product passes int's range at once
    /// (1234 * 2654435 is above 3.2 billion) and relies on wrapping, so it must stay in an
    /// unchecked context.
    /// </summary>
    public float Next01() => LowPolyMeshes.Hash(_n++ * 2654435 + 17);
}
