/*
 * Builds animals entirely in code: jointed mesh parts, animation clips made from functions of
 * time, and an AnimalBody of measurements on the root. Both public entry points end in the private
 * Build, which sends the bird to BuildBird and other kinds through Spec to BuildQuadruped, then
 * hands the clips to a ClipPlayer that starts on idle. Meshes and clips meet in the bone names and
 * the rest pose, so part names, parenting and the joint numbers must change together. The size
 * factor k ties them further: builders and Clips take it as the first draw from the same
 * generator, so equal kind and seed give clips that fit the model.
 */
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>The animals the kit can build.</summary>
public enum AnimalKind
{
    /// <summary>
    /// The numeric value matters: BuildQuadruped mixes it into the surface seed as seed * 17 +
    /// kind, so Boar (2) with seed 3 gives 53. Inserting or reordering kinds changes the bumps and
    /// patches of existing seeds.
    /// </summary>
    Stag,
    Doe,
    Boar,
    Fox,
    Bear,
    Wolf,
    Cow,
    Sheep,
    Horse,
    Bird,
}

/// <summary>
/// Facts about a built animal, kept on its root: kind, size, its clips and a box around its body
/// (in the root's space) for colliders and aiming.
/// </summary>
public sealed class AnimalBody : Component
{
    /// <summary>The kind of animal.</summary>
    public AnimalKind Kind;

    /// <summary>Height at the withers in metres (the bird: height of its back).</summary>
    public float ShoulderHeight;

    /// <summary>Length of the body in metres, chest to rump.</summary>
    public float BodyLength;

    /// <summary>Centre of a box around the body, in the root's space.</summary>
    public Vector3 BoundsCenter;

    /// <summary>Size of a box around the body.</summary>
    public Vector3 BoundsSize;

    /// <summary>The animal's clips.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        // A linear search with an exact, case-sensitive match; if two clips shared a name, the
        // earlier one in the list would win.
        foreach (var c in Clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }
}

/// <summary>
/// Low-poly animals with bone hierarchies and procedural clips. A four-legged animal is
/// <c>Body</c> with <c>Neck/Head</c> (and <c>Antlers</c> on the stag), four legs
/// <c>LegFL, LegFR, LegBL, LegBR</c> each with a lower leg (<c>LowerFL</c>...) and a <c>Tail</c>;
/// the bird is <c>Body</c> with <c>Head, WingL, WingR, Tail, LegL, LegR</c>. Roots face +Z with the
/// feet on y=0; sizes are real ones in metres.
/// </summary>
public static class AnimalModels
{
    /// <summary>Clips of every four-legged animal.</summary>
    public static readonly string[] QuadrupedClips = { "idle", "walk", "run", "getHit", "death" };

    /// <summary>Clips of the bird.</summary>
    public static readonly string[] BirdClips = { "idle", "walk", "run", "fly", "getHit", "death" };

    /// <summary>Every kind.</summary>
    public static readonly AnimalKind[] AllKinds = (AnimalKind[])Enum.GetValues(typeof(AnimalKind));

    /// <summary>Builds an animal in the loaded scene.</summary>
    public static SceneObject Build(AnimalKind kind, int seed) => Build(kind, seed, new SceneObject(kind.ToString()));

    /// <summary>Builds an animal as a template (outside the scene, for copying).</summary>
    public static SceneObject BuildTemplate(AnimalKind kind, int seed) => Build(kind, seed, SceneObject.CreateTemplate(kind.ToString()));

    /// <summary>
    /// The root is passed in because that is the sole difference between a scene animal and a
    /// template; everything from here on is the same for both.
    /// </summary>
    private static SceneObject Build(AnimalKind kind, int seed, SceneObject root)
    {
        root.Layer = Layers.Animal;
        var body = root.AddComponent<AnimalBody>();
        body.Kind = kind;
        // The bird has to branch off before Spec is called, since Spec has no entry for it and
        // throws. It also gets no blob shadow.
        if (kind == AnimalKind.Bird)
        {
            BuildBird(root, body, seed);
        }
        else
        {
            var spec = Spec(kind);
            BuildQuadruped(root, body, spec, seed);
            // The oval reaches past the body on every side: a stag of 1.55 by 0.44 m gets about
            // 2.09 by 1.06 m. These are the spec sizes, before the random scale of up to 4
            // percent.
            AddBlobShadow(root, spec.BodyLen * 1.35f, spec.BodyWidth * 2.4f);
        }
        // This has to follow the build step, because the builders replace body.Clips with a new
        // list. AddRange copies the entries, so a clip added to body.Clips later does not reach
        // the player by itself.
        var player = root.AddComponent<ClipPlayer>();
        player.Clips.AddRange(body.Clips);
        player.DefaultClip = "idle";
        player.PlayOnStart = true;
        return root;
    }

    /// <summary>
    /// A soft dark oval on the ground under an animal, moving and turning with it: the shadow of its body,
    /// so it stands on the ground rather than floating over it.
    /// </summary>
    private static void AddBlobShadow(SceneObject root, float length, float width)
    {
        // The parent is the root and not Body, and no clip has a track for this name. Breathing,
        // hopping and the death roll therefore leave the shadow flat on the ground.
        var shadow = new SceneObject("Shadow", root);
        // The feet stand on y=0, so the oval is raised 4 cm to lie just above that plane instead
        // of in it.
        shadow.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        // The disc has a diameter of 1, so the scale is simply the wanted size in metres: width
        // across X, length along the facing axis Z.
        shadow.Transform.LocalScale = new Vector3(width, 1f, length);
        var r = shadow.AddComponent<MeshRenderer>();
        r.Mesh = BlobDisc;
    }

    /// <summary>A unit oval (diameter 1), darkest in the middle and clear at the rim, shared by every blob shadow.</summary>
    public static readonly Mesh BlobDisc = BuildBlobDisc();

    /// <summary>
    /// Fades the disc through vertex colours alone. It runs once, from the initialiser of BlobDisc,
    /// and reads no other static field, so its place among the static fields does not matter.
    /// </summary>
    private static Mesh BuildBlobDisc()
    {
        var b = new MeshBuilder();
        const int Sides = 14;
        var core = new Color(0.04f, 0.05f, 0.08f, 0.5f);
        var rim = core.WithAlpha(0f);
        // Two rings give the fade a bend: alpha falls slowly from 0.5 to 0.38 out to radius 0.28,
        // then quickly to 0 at radius 0.5. Both rings use 0.38 where they meet, so no edge shows
        // there.
        for (int ring = 0; ring < 2; ring++)
        {
            float r0 = ring == 0 ? 0f : 0.28f, r1 = ring == 0 ? 0.28f : 0.5f;
            var c0 = ring == 0 ? core : core.WithAlpha(0.38f);
            var c1 = ring == 0 ? core.WithAlpha(0.38f) : rim;
            for (int i = 0; i < Sides; i++)
            {
                float a0 = i * MathF.Tau / Sides, a1 = (i + 1) * MathF.Tau / Sides;
                var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
                if (ring == 0)
                {
                    // The inner ring starts at radius 0, where a quad would collapse, so one
                    // triangle per side is enough. With two per side in the outer ring the disc
                    // has 14 * 3 = 42 triangles, wound so that their normals point up.
                    b.Triangle(Vector3.Zero, d0 * r1, d1 * r1, c0, c1, c1);
                }
                else
                {
                    b.Triangle(d0 * r0, d0 * r1, d1 * r1, c0, c1, c1);
                    b.Triangle(d0 * r0, d1 * r1, d1 * r0, c0, c1, c0);
                }
            }
        }
        return b.ToMesh("BlobShadow");
    }

    /// <summary>The clips of an animal of a kind and seed (the same ones its model carries).</summary>
    public static List<AnimationClip> Clips(AnimalKind kind, int seed)
    {
        // Repeats the opening draw of BuildQuadruped and BuildBird: the same seed, the same stream
        // 500, the same range. If a builder drew anything before its k, clips from here would no
        // longer match the model's joint heights.
        var rng = new Rng(seed, 500);
        float k = 1f + rng.Range(-0.04f, 0.04f);
        return kind == AnimalKind.Bird ? BirdClipSet(k) : QuadrupedClipSet(Spec(kind), k);
    }

    // ---------------------------------------------------------------- four legs

    internal sealed class QuadSpec
    {
        /// <summary>
        /// Lengths and radii are in metres before the factor k is applied. Shoulder is the height
        /// above the ground from which Geometry works out the body centre and the leg length.
        /// </summary>
        public float Shoulder, BodyLen, BodyDepth, BodyWidth;
        /// <summary>
        /// Angles are in degrees. NeckAngle is measured up from level, HeadPitch is how far the
        /// nose points down at rest whatever the neck does, and Snout is the muzzle's end radius as
        /// a share of HeadR.
        /// </summary>
        public float NeckLen, NeckR, NeckAngle, HeadLen, HeadR, Snout = 0.45f, HeadPitch = 15f;
        /// <summary>
        /// TailAngle is how far the tail is lifted backwards from hanging straight down; 0 would
        /// hang it vertically.
        /// </summary>
        public float LegR, TailLen, TailR, TailAngle = 20f, EarLen;
        public Color Main, Belly, Leg, Hoof, Face, Accent;
        /// <summary>
        /// Mane marks both boar and horse, and the builder then looks at the kind to choose between
        /// back bristles and a neck mane. Paws replaces the hooves and also gives the ears a darker
        /// second colour.
        /// </summary>
        public bool Antlers, Tusks, Horns, Mane, Wool, Bushy, Patches, Udder, Hump, Paws;
        /// <summary>
        /// Seconds for one full cycle of all four legs, used directly as the clip length.
        /// </summary>
        public float WalkPeriod = 1f, RunPeriod = 0.5f;
        /// <summary>
        /// Picks the idle clip: true lowers the head to feed, false looks around. It defaults to
        /// true, so a new hunting kind must switch it off.
        /// </summary>
        public bool Grazer = true;
    }

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Returns a fresh object on each call, so a caller may change its copy without touching later
    /// animals. A kind without an arm, such as Bird, throws; a new four-legged kind needs an entry
    /// here before it can be built.
    /// </summary>
    internal static QuadSpec Spec(AnimalKind kind) => kind switch
    {
        AnimalKind.Stag => new QuadSpec
        {
            Shoulder = 1.3f, BodyLen = 1.55f, BodyDepth = 0.55f, BodyWidth = 0.44f,
            NeckLen = 0.62f, NeckR = 0.12f, NeckAngle = 55f, HeadLen = 0.46f, HeadR = 0.11f, Snout = 0.5f,
            LegR = 0.045f, TailLen = 0.16f, TailR = 0.05f, TailAngle = 25f, EarLen = 0.16f,
            Main = C("8a5a34"), Belly = C("d8c4a0"), Leg = C("6e4a2c"), Hoof = C("2a2420"), Face = C("7a5230"), Accent = C("d8c8a8"),
            Antlers = true, WalkPeriod = 1.1f, RunPeriod = 0.55f,
        },
        AnimalKind.Doe => new QuadSpec
        {
            Shoulder = 1.0f, BodyLen = 1.25f, BodyDepth = 0.45f, BodyWidth = 0.36f,
            NeckLen = 0.5f, NeckR = 0.085f, NeckAngle = 55f, HeadLen = 0.38f, HeadR = 0.09f, Snout = 0.45f,
            LegR = 0.035f, TailLen = 0.13f, TailR = 0.045f, TailAngle = 25f, EarLen = 0.16f,
            Main = C("a06c40"), Belly = C("e4d4b4"), Leg = C("8a5c36"), Hoof = C("2a2420"), Face = C("946238"), Accent = C("f0e8d8"),
            WalkPeriod = 1.0f, RunPeriod = 0.5f,
        },
        AnimalKind.Boar => new QuadSpec
        {
            Shoulder = 0.9f, BodyLen = 1.3f, BodyDepth = 0.62f, BodyWidth = 0.5f,
            NeckLen = 0.22f, NeckR = 0.2f, NeckAngle = 15f, HeadLen = 0.48f, HeadR = 0.17f, Snout = 0.4f, HeadPitch = 25f,
            LegR = 0.05f, TailLen = 0.22f, TailR = 0.025f, TailAngle = 10f, EarLen = 0.1f,
            Main = C("4a3a30"), Belly = C("5a4a3e"), Leg = C("2e2622"), Hoof = C("1a1614"), Face = C("3e322a"), Accent = C("e8e0cc"),
            Tusks = true, Mane = true, WalkPeriod = 0.8f, RunPeriod = 0.38f,
        },
        AnimalKind.Fox => new QuadSpec
        {
            Shoulder = 0.45f, BodyLen = 0.62f, BodyDepth = 0.2f, BodyWidth = 0.17f,
            NeckLen = 0.16f, NeckR = 0.06f, NeckAngle = 40f, HeadLen = 0.2f, HeadR = 0.065f, Snout = 0.25f, HeadPitch = 5f,
            LegR = 0.018f, TailLen = 0.42f, TailR = 0.07f, TailAngle = 60f, EarLen = 0.08f,
            Main = C("d2641e"), Belly = C("f4ece0"), Leg = C("2a1e18"), Hoof = C("1e1612"), Face = C("d8702a"), Accent = C("f8f4ee"),
            Bushy = true, Paws = true, Grazer = false, WalkPeriod = 0.6f, RunPeriod = 0.3f,
        },
        AnimalKind.Bear => new QuadSpec
        {
            Shoulder = 1.2f, BodyLen = 1.75f, BodyDepth = 0.85f, BodyWidth = 0.78f,
            NeckLen = 0.3f, NeckR = 0.26f, NeckAngle = 20f, HeadLen = 0.42f, HeadR = 0.2f, Snout = 0.45f, HeadPitch = 20f,
            LegR = 0.1f, TailLen = 0.1f, TailR = 0.06f, TailAngle = 30f, EarLen = 0.07f,
            Main = C("5a3c24"), Belly = C("4a3220"), Leg = C("3e2a1a"), Hoof = C("1e1610"), Face = C("6a4a2e"), Accent = C("8a6a48"),
            Hump = true, Paws = true, Grazer = false, WalkPeriod = 1.3f, RunPeriod = 0.6f,
        },
        AnimalKind.Wolf => new QuadSpec
        {
            Shoulder = 0.8f, BodyLen = 1.05f, BodyDepth = 0.34f, BodyWidth = 0.28f,
            NeckLen = 0.26f, NeckR = 0.1f, NeckAngle = 35f, HeadLen = 0.3f, HeadR = 0.1f, Snout = 0.3f, HeadPitch = 10f,
            LegR = 0.03f, TailLen = 0.45f, TailR = 0.07f, TailAngle = 35f, EarLen = 0.1f,
            Main = C("7a7874"), Belly = C("c8c4bc"), Leg = C("6a6864"), Hoof = C("2a2826"), Face = C("8a8680"), Accent = C("dcd8d0"),
            Bushy = true, Paws = true, Grazer = false, WalkPeriod = 0.8f, RunPeriod = 0.36f,
        },
        AnimalKind.Cow => new QuadSpec
        {
            Shoulder = 1.4f, BodyLen = 1.8f, BodyDepth = 0.8f, BodyWidth = 0.7f,
            NeckLen = 0.42f, NeckR = 0.22f, NeckAngle = 25f, HeadLen = 0.5f, HeadR = 0.16f, Snout = 0.7f, HeadPitch = 30f,
            LegR = 0.07f, TailLen = 0.75f, TailR = 0.03f, TailAngle = 8f, EarLen = 0.12f,
            Main = C("f2efe8"), Belly = C("ece6dc"), Leg = C("e8e4dc"), Hoof = C("2a2622"), Face = C("f0ece4"), Accent = C("1e1c1a"),
            Horns = true, Patches = true, Udder = true, WalkPeriod = 1.3f, RunPeriod = 0.6f,
        },
        AnimalKind.Sheep => new QuadSpec
        {
            Shoulder = 0.8f, BodyLen = 1.0f, BodyDepth = 0.5f, BodyWidth = 0.5f,
            NeckLen = 0.2f, NeckR = 0.11f, NeckAngle = 40f, HeadLen = 0.26f, HeadR = 0.09f, Snout = 0.6f, HeadPitch = 25f,
            LegR = 0.03f, TailLen = 0.14f, TailR = 0.05f, TailAngle = 10f, EarLen = 0.09f,
            Main = C("e8e2d2"), Belly = C("d8d2c2"), Leg = C("2a2624"), Hoof = C("1a1816"), Face = C("2e2a28"), Accent = C("f4f0e6"),
            Wool = true, WalkPeriod = 0.9f, RunPeriod = 0.45f,
        },
        AnimalKind.Horse => new QuadSpec
        {
            Shoulder = 1.6f, BodyLen = 1.7f, BodyDepth = 0.72f, BodyWidth = 0.56f,
            NeckLen = 0.85f, NeckR = 0.16f, NeckAngle = 55f, HeadLen = 0.6f, HeadR = 0.13f, Snout = 0.7f, HeadPitch = 35f,
            LegR = 0.06f, TailLen = 0.8f, TailR = 0.09f, TailAngle = 18f, EarLen = 0.13f,
            Main = C("6a4028"), Belly = C("5e3822"), Leg = C("3a261a"), Hoof = C("242020"), Face = C("6e442a"), Accent = C("241c18"),
            Mane = true, WalkPeriod = 1.2f, RunPeriod = 0.55f,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The order is a contract: indices 0 and 1 are the front legs, and even indices lie on the -X
    /// side. The leg loop in BuildQuadruped and the phase arrays in QuadrupedClipSet rely on it.
    /// </summary>
    private static readonly string[] LegNames = { "FL", "FR", "BL", "BR" };

    /// <summary>
    /// Creates one bone: the parent sets its place in the hierarchy, and the position and rotation
    /// given here are its rest pose. The clips address bones by paths made of these names, so a
    /// renamed or re-parented part would no longer match its tracks. With a null mesh the bone
    /// exists but draws nothing.
    /// </summary>
    private static SceneObject Part(string name, SceneObject parent, Vector3 localPos, Quaternion localRot, Mesh? mesh)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Animal };
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalRotation = localRot;
        if (mesh is not null)
        {
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
        }
        return o;
    }

    /// <summary>
    /// Shifts a colour by a random amount between -amount and +amount. The generator goes by ref so
    /// that each call advances the caller's sequence; the order of the calls thus decides which
    /// colour gets which draw.
    /// </summary>
    private static Color Vary(Color c, ref Rng rng, float amount) => MeshBuilder.Jitter(c, rng.Range(-amount, amount));

    /// <summary>
    /// Builds the parts from the torso outwards, because each needs its parent to exist, reusing
    /// one MeshBuilder that is cleared between parts. Meshes are modelled around their own joint:
    /// neck up along +Y, head forward along +Z, legs and tail down along -Y. The rest rotations
    /// from Geometry then pose them.
    /// </summary>
    private static void BuildQuadruped(SceneObject root, AnimalBody info, QuadSpec s, int seed)
    {
        var rng = new Rng(seed, 500);
        // Must stay the first draw, because Clips repeats it to find the same scale. The colour
        // draws may only come after it.
        float k = 1f + rng.Range(-0.04f, 0.04f);
        var main = Vary(s.Main, ref rng, 0.08f);
        var belly = Vary(s.Belly, ref rng, 0.05f);
        var leg = Vary(s.Leg, ref rng, 0.06f);
        var face = Vary(s.Face, ref rng, 0.06f);
        var g = Geometry(s, k);
        // Makes the surface noise depend on the kind as well as the seed, so two kinds built with
        // one seed do not share their bumps. The small offsets added below keep the parts of one
        // animal apart in the same way.
        int pSeed = seed * 17 + (int)info.Kind;

        info.ShoulderHeight = s.Shoulder * k;
        info.BodyLength = s.BodyLen * k;

        // Torso: a stretched icosphere with a chest and a rump, the belly lighter.
        var b = new MeshBuilder();
        float L = s.BodyLen * k, D = s.BodyDepth * k, W = s.BodyWidth * k;
        float rough = s.Wool ? 0.16f : 0.05f;
        // The spheres have radius 1, so the scale vector holds the half-axes directly. Chest and
        // rump are separate ellipsoids sunk into this one; they reach 0.54 L forwards and
        // backwards, a little past the nominal body length. Wool gets a finer sphere with about
        // three times the roughness.
        b.Icosphere(Vector3.Zero, 1f, s.Wool ? 2 : 1, main, new Vector3(W * 0.5f, D * 0.5f, L * 0.5f), rough, pSeed, s.Wool ? 0.06f : 0.03f);
        b.Icosphere(new Vector3(0, D * 0.06f, L * 0.24f), 1f, 1, main, new Vector3(W * 0.52f, D * 0.54f, L * 0.3f), rough, pSeed + 1, 0.03f);
        b.Icosphere(new Vector3(0, 0, -L * 0.28f), 1f, 1, main, new Vector3(W * 0.5f, D * 0.5f, L * 0.26f), rough, pSeed + 2, 0.03f);
        if (s.Hump)
        {
            b.Icosphere(new Vector3(0, D * 0.3f, L * 0.22f), 1f, 1, main, new Vector3(W * 0.4f, D * 0.35f, L * 0.22f), 0.08f, pSeed + 3, 0.04f);
        }
        if (s.Mane && !s.Wool && info.Kind == AnimalKind.Boar)
        {
            // The boar's bristly ridge along the back.
            for (int i = 0; i < 5; i++)
            {
                // Five cones spaced 0.14 L apart, from 0.35 L in front of the centre to 0.21 L
                // behind it. Each starts at 0.44 D, inside the back, so that its base is hidden.
                float z = L * (0.35f - i * 0.14f);
                b.Matrix = MeshBuilder.T(new Vector3(0, D * 0.44f, z));
                b.Cylinder(4, W * 0.1f, 0f, D * 0.16f, MeshBuilder.Jitter(main, -0.3f));
            }
            // The matrix applies to every shape added after it, so it goes back to identity before
            // the next part is placed in plain body coordinates.
            b.Matrix = Matrix4x4.Identity;
        }
        if (s.Udder)
        {
            b.Icosphere(new Vector3(0, -D * 0.48f, -L * 0.22f), 1f, 0, C("e8a8a0"), new Vector3(W * 0.16f, D * 0.1f, L * 0.08f), 0f, pSeed + 4);
        }
        var bellyC = belly;
        var accent = s.Accent;
        bool patches = s.Patches;
        // Recolours the finished torso face by face from its position, so it has to come after the
        // torso shapes have been added and before ToMesh.
        b.Paint(0, (centre, n, c) =>
        {
            // The noise is sampled at the face centre in metres, so the patches keep the same real
            // size on a larger body. The seed moves them from animal to animal.
            if (patches && Noise.Value3(centre * 4.2f, pSeed) > 0.15f)
            {
                c = accent;
            }
            // The belly colour starts a quarter of the way down the lower half and is complete at
            // 0.7 of it. On a stag with k = 1 the half depth is 0.275 m, so the blend runs from
            // 0.07 to 0.19 m below the centre. Patched animals skip it.
            float t = Math.Clamp((-centre.Y / (D * 0.5f) - 0.25f) / 0.45f, 0f, 1f);
            return t > 0f && !patches ? Color.Lerp(c, bellyC, t) : c;
        });
        // The height has to be the Hc that the clips use, because their body tracks set a whole
        // position and not an offset from this one.
        var bodyObj = Part("Body", root, new Vector3(0, g.Hc, 0), Quaternion.Identity, b.ToMesh($"{info.Kind}Body"));

        // Neck, with a mane on the horse.
        b.Clear();
        float nl = s.NeckLen * k, nr = s.NeckR * k;
        // Starts a little below the joint and is widest there, so the neck stays sunk in the chest
        // when it turns.
        b.Tube(new Vector3(0, -nr * 0.3f, 0), new Vector3(0, nl, 0), nr * 1.25f, nr * 0.95f, 6, main);
        if (s.Mane && info.Kind == AnimalKind.Horse)
        {
            var mane = Vary(s.Accent, ref rng, 0.05f);
            // Local -Z is the back of the neck, which becomes the upper side once the neck leans
            // forward.
            b.Matrix = MeshBuilder.T(new Vector3(0, nl * 0.5f, -nr * 0.8f));
            b.Box(Vector3.Zero, new Vector3(nr * 0.35f, nl * 1.05f, nr * 0.7f), mane);
            b.Matrix = Matrix4x4.Identity;
        }
        var neckObj = Part("Neck", bodyObj, g.NeckBase, g.NeckRest, b.ToMesh($"{info.Kind}Neck"));

        // Head: skull, muzzle, ears, eyes, nose and the kind's headgear.
        b.Clear();
        float hl = s.HeadLen * k, hr = s.HeadR * k;
        b.Icosphere(Vector3.Zero, hr * 1.1f, 1, face, new Vector3(1f, 1f, 1.1f), 0.04f, pSeed + 5);
        // The muzzle tapers from almost the width of the skull to hr * Snout: 0.091 m on a horse
        // with k = 1, where hr is 0.13.
        b.Tube(new Vector3(0, 0, hr * 0.2f), new Vector3(0, -hr * 0.25f, hl), hr * 0.95f, hr * s.Snout, 6, face);
        var dark = C("141210");
        b.Box(new Vector3(0, -hr * 0.2f, hl + hr * 0.02f), new Vector3(hr * s.Snout * 1.3f, hr * s.Snout * 0.9f, hr * 0.12f), dark);
        b.Box(new Vector3(hr * 0.78f, hr * 0.3f, hr * 0.45f), new Vector3(hr * 0.16f, hr * 0.18f, hr * 0.22f), dark);
        b.Box(new Vector3(-hr * 0.78f, hr * 0.3f, hr * 0.45f), new Vector3(hr * 0.16f, hr * 0.18f, hr * 0.22f), dark);
        float el = s.EarLen * k;
        for (int side = -1; side <= 1; side += 2)
        {
            // The right-hand rotation acts first: the ear tips back, then leans outwards. The sign
            // of side mirrors the lean, and the flat Z scale turns a cone into an ear.
            var earRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
            b.Matrix = MeshBuilder.TRS(new Vector3(side * hr * 0.6f, hr * 0.75f, -hr * 0.15f), earRot, new Vector3(1f, 1f, 0.45f));
            b.Cylinder(4, el * 0.35f, 0f, el, face, s.Paws ? MeshBuilder.Jitter(face, -0.45f) : face);
            b.Matrix = Matrix4x4.Identity;
            if (s.Tusks)
            {
                b.Matrix = MeshBuilder.TRS(new Vector3(side * hr * 0.45f, -hr * 0.35f, hl * 0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.35f));
                b.Cylinder(4, hr * 0.1f, 0f, hr * 0.6f, s.Accent);
                b.Matrix = Matrix4x4.Identity;
            }
            if (s.Horns)
            {
                b.Matrix = MeshBuilder.TRS(new Vector3(side * hr * 0.75f, hr * 0.7f, -hr * 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 1.1f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
                b.Cylinder(5, hr * 0.18f, hr * 0.03f, hr * 0.9f, C("e4dcc4"), C("8a8070"));
                b.Matrix = Matrix4x4.Identity;
            }
        }
        if (info.Kind == AnimalKind.Sheep)
        {
            // A woolly cap.
            b.Icosphere(new Vector3(0, hr * 0.75f, -hr * 0.25f), hr * 0.8f, 1, s.Main, new Vector3(1.1f, 0.6f, 1f), 0.2f, pSeed + 6, 0.05f);
        }
        if (s.Bushy)
        {
            // Pale cheeks and throat.
            b.Icosphere(new Vector3(0, -hr * 0.45f, hr * 0.35f), hr * 0.7f, 0, s.Accent, new Vector3(1.1f, 0.6f, 1.2f), 0f, pSeed + 7);
        }
        // The head joint sits at the top end of the neck tube, so the head follows each turn of
        // the neck.
        var headObj = Part("Head", neckObj, new Vector3(0, nl, 0), g.HeadRest, b.ToMesh($"{info.Kind}Head"));

        if (s.Antlers)
        {
            // A child of the head, so it moves along with it. It is not in the FitBounds list
            // below, which keeps the body box from growing to the antlers' height.
            Part("Antlers", headObj, new Vector3(0, hr * 0.95f, -hr * 0.1f), Quaternion.Identity, Antlers(k, s.Accent, pSeed));
        }

        // Legs: upper and lower halves with hooves or paws.
        float legR = s.LegR * k;
        // The index follows LegNames: FL, FR, BL, BR. The first two are front legs, and an even
        // index puts the leg on the -X side.
        for (int i = 0; i < 4; i++)
        {
            bool frontLeg = i < 2;
            float side = (i & 1) == 0 ? -1f : 1f;
            float up = g.Upper, lo = g.Lower;
            b.Clear();
            // The tube begins above the joint, inside the torso, so that no gap opens at the hip
            // or shoulder when the leg swings.
            b.Tube(new Vector3(0, legR * 1.2f, 0), new Vector3(0, -up, 0), legR * (frontLeg ? 1.6f : 2.0f), legR * 1.05f, 5, s.Wool ? leg : main);
            if (s.Wool)
            {
                b.Icosphere(new Vector3(0, -up * 0.15f, 0), legR * 2.6f, 0, s.Main, new Vector3(1f, 1.6f, 1f), 0.1f, pSeed + 20 + i);
            }
            var upper = Part("Leg" + LegNames[i], bodyObj, new Vector3(side * W * 0.3f, g.JointY, (frontLeg ? 1f : -1f) * L * 0.36f), Quaternion.Identity, b.ToMesh($"{info.Kind}Upper"));
            b.Clear();
            float footH = s.Paws ? legR * 1.6f : legR * 1.4f;
            b.Tube(new Vector3(0, 0, 0), new Vector3(0, -(lo - footH), 0), legR * 1.05f, legR * 0.8f, 5, leg);
            if (s.Paws)
            {
                // An icosahedron's lowest corner sits at 0.85 of its radius.
                float pawR = legR * 1.25f;
                b.Icosphere(new Vector3(0, -lo + pawR * 0.55f * 0.8507f, legR * 0.4f), pawR, 0, MeshBuilder.Jitter(leg, -0.15f), new Vector3(1f, 0.55f, 1.35f), 0f, pSeed + 30 + i);
            }
            else
            {
                // The hoof stands on the sole at -lo and is footH tall, exactly the length left
                // off the tube above it.
                b.Matrix = MeshBuilder.T(new Vector3(0, -lo, legR * 0.15f));
                b.Cylinder(5, legR * 1.15f, legR * 0.85f, footH, s.Hoof);
                b.Matrix = Matrix4x4.Identity;
            }
            // The knee sits at the lower end of the upper leg. Summed for a stag with k = 1:
            // 1.0525 - 0.0825 - 0.485 - 0.485 = 0, so the sole rests on the ground.
            Part("Lower" + LegNames[i], upper, new Vector3(0, -up, 0), Quaternion.Identity, b.ToMesh($"{info.Kind}Lower"));
        }

        // Tail.
        b.Clear();
        float tl = s.TailLen * k, tr = s.TailR * k;
        if (s.Bushy)
        {
            // Centred at 0.45 of the length with a half length of 0.55, the brush runs from just
            // above the joint to the full tail length. The pale tip reaches slightly beyond it.
            b.Icosphere(new Vector3(0, -tl * 0.45f, 0), 1f, 1, main, new Vector3(tr, tl * 0.55f, tr), 0.12f, pSeed + 40, 0.05f);
            b.Icosphere(new Vector3(0, -tl * 0.92f, 0), 1f, 0, s.Accent, new Vector3(tr * 0.7f, tl * 0.14f, tr * 0.7f), 0f, pSeed + 41);
        }
        else if (info.Kind is AnimalKind.Horse)
        {
            // A long hanging tail that widens towards its end.
            b.Tube(Vector3.Zero, new Vector3(0, -tl, 0), tr * 0.45f, tr * 1.1f, 6, s.Accent);
        }
        else
        {
            b.Tube(Vector3.Zero, new Vector3(0, -tl, 0), tr, tr * 0.5f, 5, main);
            if (info.Kind is AnimalKind.Cow)
            {
                b.Icosphere(new Vector3(0, -tl, 0), tr * 2.5f, 0, s.Accent, new Vector3(1f, 1.8f, 1f), 0f, pSeed + 42);
            }
            if (info.Kind is AnimalKind.Stag or AnimalKind.Doe)
            {
                b.Icosphere(new Vector3(0, -tl * 0.5f, -tr * 0.4f), tr * 1.1f, 0, s.Accent, new Vector3(1f, 2.2f, 0.6f), 0f, pSeed + 43);
            }
        }
        // The joint at 0.49 L lies inside the rump, which ends at 0.54 L, so the root of the tail
        // stays covered as it swings.
        Part("Tail", bodyObj, new Vector3(0, D * 0.25f, -L * 0.49f), g.TailRest, b.ToMesh($"{info.Kind}Tail"));

        info.Clips = QuadrupedClipSet(s, k);
        // Comes last because it measures the attached meshes in their rest pose.
        FitBounds(root, info, "Body", "Neck", "Head", "Tail");
    }

    /// <summary>Sets the body box to enclose the named parts as they stand at rest (legs and antlers left out).</summary>
    private static void FitBounds(SceneObject root, AnimalBody info, params string[] parts)
    {
        // Inverted extremes make the first vertex set both corners. At least one named part must
        // have a mesh with vertices; otherwise the centre comes out as 0 and the size as negative
        // infinity.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Measuring relative to the root keeps the box independent of where the animal stands and
        // which way it faces. If the root's matrix cannot be inverted, identity is used and the
        // box is in world space.
        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var name in parts)
        {
            var part = root.FindDescendant(name);
            var mesh = part?.GetComponent<MeshRenderer>()?.Mesh;
            // A name with no matching part, or a part without a renderer or mesh, is skipped.
            if (mesh is null)
            {
                continue;
            }
            // With row vectors the left factor acts first: part space to world, then world to root
            // space.
            var m = part!.Transform.LocalToWorld * toRoot;
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(p, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        info.BoundsCenter = (min + max) * 0.5f;
        info.BoundsSize = max - min;
    }

    /// <summary>
    /// Each side is a beam of three tubes with four tines. Every tube starts with the radius at
    /// which the one before it ended, so the beam tapers without steps from r to 0.4 r. The
    /// generator is separate from the body's, so draws here do not shift its colours.
    /// </summary>
    private static Mesh Antlers(float k, Color color, int seed)
    {
        var rng = new Rng(seed, 600);
        var b = new MeshBuilder();
        float r = 0.022f * k;
        for (int side = -1; side <= 1; side += 2)
        {
            var p0 = new Vector3(side * 0.05f * k, 0, 0);
            var p1 = new Vector3(side * 0.2f * k, 0.22f * k, -0.08f * k);
            var p2 = new Vector3(side * 0.3f * k, 0.45f * k, -0.14f * k);
            var p3 = new Vector3(side * 0.26f * k, 0.66f * k, -0.08f * k);
            b.Tube(p0, p1, r, r * 0.9f, 5, color);
            b.Tube(p1, p2, r * 0.9f, r * 0.75f, 5, color);
            b.Tube(p2, p3, r * 0.75f, r * 0.4f, 5, color);
            // Tines point forward and up from the beam.
            b.Tube(p0 + (p1 - p0) * 0.3f, p0 + (p1 - p0) * 0.3f + new Vector3(side * 0.02f, 0.08f, 0.2f) * k, r * 0.7f, r * 0.3f, 4, color);
            // Two tines per side vary in length by up to 15 percent. The draws continue from one
            // side to the other, so the two antlers are not exact mirrors.
            b.Tube(p1, p1 + new Vector3(side * 0.03f, 0.16f, 0.14f) * k * rng.Range(0.85f, 1.15f), r * 0.7f, r * 0.3f, 4, color);
            b.Tube(p2, p2 + new Vector3(side * -0.04f, 0.14f, 0.12f) * k * rng.Range(0.85f, 1.15f), r * 0.6f, r * 0.25f, 4, color);
            b.Tube(p2 + (p3 - p2) * 0.5f, p2 + (p3 - p2) * 0.5f + new Vector3(side * 0.06f, 0.12f, -0.02f) * k, r * 0.5f, r * 0.2f, 4, color);
        }
        return b.ToMesh("Antlers");
    }

    /// <summary>
    /// The joint layout shared by mesh and clips. Hc is the height of the body centre above the
    /// ground; JointY and NeckBase are measured from that centre; Upper and Lower are the lengths
    /// of the leg halves.
    /// </summary>
    internal readonly record struct QuadGeometry(float Hc, float JointY, float Upper, float Lower, Vector3 NeckBase, Quaternion NeckRest, Quaternion HeadRest, Quaternion TailRest);

    /// <summary>
    /// BuildQuadruped and QuadrupedClipSet both call this, which is what keeps the poses in the
    /// clips on the model's joints. Both must pass the same k.
    /// </summary>
    internal static QuadGeometry Geometry(QuadSpec s, float k)
    {
        float D = s.BodyDepth * k, L = s.BodyLen * k;
        // For a stag with k = 1: D is 0.55, so hc = 1.3 - 0.2475 = 1.0525 and the leg joint is
        // 0.0825 below it. That leaves 0.97 m of leg, or 0.485 for each half.
        float hc = s.Shoulder * k - D * 0.45f;
        float jointY = -D * 0.15f;
        // The legs take up the exact distance from joint to ground, so a change to the body depth
        // or shoulder height keeps the feet on y=0.
        float legLen = hc + jointY;
        // The neck is modelled upright, so its angle above level becomes a forward tilt from
        // vertical: 55 degrees turns into 35. The head subtracts that tilt again, 15 - 35 = -20 on
        // a stag, which leaves its nose 15 degrees down overall.
        float neckPitch = 90f - s.NeckAngle;
        return new QuadGeometry(
            hc,
            jointY,
            legLen * 0.5f,
            legLen * 0.5f,
            new Vector3(0, D * 0.28f, L * 0.4f),
            MathX.Euler(neckPitch, 0, 0),
            MathX.Euler(s.HeadPitch - neckPitch, 0, 0),
            MathX.Euler(s.TailAngle, 0, 0));
    }

    /// <summary>
    /// Goes from 0 at e0 to 1 at e1 with zero slope at both ends, and holds those values outside,
    /// so poses start and stop without a jerk. Smooth(1.2, 2.2, 1.7) is 0.5. The two edges must
    /// differ, as their gap is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Multiplying with the rest pose on the left makes the angles act in the bone's own axes, and
    /// zero angles give exactly the rest pose. Angles are in degrees.
    /// </summary>
    private static BoneTrack Turn(string path, Quaternion rest, Func<float, Vector3> euler) => new(path, t => rest * MathX.Euler(euler(t)));

    /// <summary>
    /// Describes each clip as functions of time over the rest pose. Periodic motions in the looping
    /// clips fit a whole number of cycles into the clip length, so the end meets the start; keep
    /// that when changing a frequency. The clip names must stay in step with QuadrupedClips.
    /// </summary>
    internal static List<AnimationClip> QuadrupedClipSet(QuadSpec s, float k)
    {
        var g = Geometry(s, k);
        float hc = g.Hc;
        float W = s.BodyWidth * k;
        var neckRest = g.NeckRest;
        var headRest = g.HeadRest;
        var tailRest = g.TailRest;
        const string body = "Body", neck = "Body/Neck", head = "Body/Neck/Head", tail = "Body/Tail";
        // These paths mirror the parenting in BuildQuadruped, for example Body/LegFL/LowerFL.
        string Upper(int i) => "Body/Leg" + LegNames[i];
        string Lower(int i) => "Body/Leg" + LegNames[i] + "/Lower" + LegNames[i];
        var clips = new List<AnimationClip>();
        const float Tau = MathF.Tau;

        // Walk: a four-beat lateral walk (hind left, fore left, hind right, fore right).
        {
            float T = s.WalkPeriod;
            // In LegNames order, as fractions of the cycle. The phase is added to the time, so a
            // larger value puts a leg further ahead. Quarter steps spread the four legs evenly
            // over the period.
            float[] phase = { 0.25f, 0.75f, 0f, 0.5f };
            var tracks = new List<BoneTrack>
            {
                new(body, t => MathX.Euler(0, 0, 1.5f * MathF.Sin(Tau * t / T)), t => new Vector3(0, hc + 0.012f * s.Shoulder * MathF.Sin(2f * Tau * t / T), 0)),
                Turn(neck, neckRest, t => new Vector3(4f * MathF.Sin(2f * Tau * t / T), 0, 0)),
                Turn(tail, tailRest, t => new Vector3(0, 10f * MathF.Sin(Tau * t / T), 0)),
            };
            for (int i = 0; i < 4; i++)
            {
                // A copy made on each pass, because the lambdas capture the variable and not its
                // value. All passes of a for loop share one i, which ends at 4, outside the array.
                float ph = phase[i];
                // A positive angle swings the leg backwards, so it moves between 22 degrees behind
                // and 22 in front of vertical.
                tracks.Add(Turn(Upper(i), Quaternion.Identity, t => new Vector3(22f * MathF.Sin(Tau * (t / T + ph)), 0, 0)));
                // The knee bends only while the cosine is negative, which is when the upper leg
                // swings forward, and stays straight as the leg moves back. Halfway through the
                // forward swing the upper leg is vertical and the knee bends by the full 38
                // degrees.
                tracks.Add(Turn(Lower(i), Quaternion.Identity, t => new Vector3(38f * MathF.Max(0f, -MathF.Cos(Tau * (t / T + ph))), 0, 0)));
            }
            clips.Add(new AnimationClip("walk", T, true, tracks.ToArray()));
        }

        // Run: a gallop, hind pair then fore pair, with the back rocking.
        {
            float T = s.RunPeriod;
            // The front pair runs half a cycle apart from the hind pair, and within each pair the
            // second leg is offset by 0.12 so that the feet do not move as one. The absolute sine
            // in the body track gives two bounds per period and never drops the body below its
            // rest height.
            float[] phase = { 0.5f, 0.62f, 0f, 0.12f };
            var tracks = new List<BoneTrack>
            {
                new(body, t => MathX.Euler(6f * MathF.Sin(Tau * t / T + 1.2f), 0, 0), t => new Vector3(0, hc + 0.05f * s.Shoulder * MathF.Abs(MathF.Sin(Tau * t / T)), 0)),
                Turn(neck, neckRest, t => new Vector3(-8f * MathF.Sin(Tau * t / T + 1.2f) + 10f, 0, 0)),
                Turn(head, headRest, t => new Vector3(-6f, 0, 0)),
                Turn(tail, tailRest, t => new Vector3(25f + 8f * MathF.Sin(Tau * t / T), 0, 0)),
            };
            for (int i = 0; i < 4; i++)
            {
                float ph = phase[i];
                tracks.Add(Turn(Upper(i), Quaternion.Identity, t => new Vector3(40f * MathF.Sin(Tau * (t / T + ph)), 0, 0)));
                tracks.Add(Turn(Lower(i), Quaternion.Identity, t => new Vector3(65f * MathF.Max(0f, -MathF.Cos(Tau * (t / T + ph))), 0, 0)));
            }
            clips.Add(new AnimationClip("run", T, true, tracks.ToArray()));
        }

        // Idle: breathing and a swishing tail; grazers lower their heads to feed, hunters look around.
        {
            // The breathing repeats every 2 s and the tail swings four times, so both close after
            // 6 s. A slow wave varies the swing between 2.8 and 14 degrees.
            const float T = 6f;
            bool grazer = s.Grazer;
            var tracks = new List<BoneTrack>
            {
                new(body, t => Quaternion.Identity, t => new Vector3(0, hc + 0.004f * s.Shoulder * MathF.Sin(Tau * t / 2f), 0)),
                Turn(tail, tailRest, t => new Vector3(0, 14f * MathF.Sin(Tau * t * 4f / T) * (0.6f + 0.4f * MathF.Sin(Tau * t / T)), 0)),
            };
            for (int i = 0; i < 4; i++)
            {
                // Constant tracks that hold the legs straight for as long as this clip plays.
                tracks.Add(Turn(Upper(i), Quaternion.Identity, t => Vector3.Zero));
                tracks.Add(Turn(Lower(i), Quaternion.Identity, t => Vector3.Zero));
            }
            if (grazer)
            {
                tracks.Add(Turn(neck, neckRest, t =>
                {
                    // A product of two ramps: the neck goes down from 1.2 to 2.2 s, stays until
                    // 4.2 s and is up again at 5.2 s. The 75 degrees come on top of the rest tilt,
                    // so a stag's neck reaches 110 degrees from upright, 20 below level.
                    float down = Smooth(1.2f, 2.2f, t) * (1f - Smooth(4.2f, 5.2f, t));
                    return new Vector3(75f * down, 0, 0);
                }));
                tracks.Add(Turn(head, headRest, t =>
                {
                    float down = Smooth(1.2f, 2.2f, t) * (1f - Smooth(4.2f, 5.2f, t));
                    // Follows the same window as the neck, so change the times in both. The small
                    // nod, three times a second, is multiplied by down and so only shows while the
                    // animal feeds.
                    return new Vector3(25f * down + 3f * down * MathF.Sin(Tau * t * 3f), 0, 0);
                }));
            }
            else
            {
                tracks.Add(Turn(neck, neckRest, t => new Vector3(3f * MathF.Sin(Tau * t / T * 2f), 0, 0)));
                // The head sweeps 30 degrees to each side once per loop, with a slight tilt at
                // twice that rate.
                tracks.Add(Turn(head, headRest, t => new Vector3(0, 30f * MathF.Sin(Tau * t / T), 4f * MathF.Sin(Tau * t * 2f / T))));
            }
            clips.Add(new AnimationClip("idle", T, true, tracks.ToArray()));
        }

        // Hit: a flinch away from the shot and back.
        {
            const float T = 0.5f;
            // Half a sine wave: 0 at the start, 1 at 0.25 s and back to 0 at 0.5 s. Every track is
            // scaled by it, so the clip begins and ends in the rest pose. The clamp holds times
            // outside the clip at the ends.
            static float F(float t) => MathF.Sin(MathF.PI * Math.Clamp(t / T, 0f, 1f));
            var tracks = new List<BoneTrack>
            {
                new(body, t => MathX.Euler(-4f * F(t), 0, 10f * F(t)), t => new Vector3(0, hc - 0.05f * s.Shoulder * F(t), 0)),
                Turn(neck, neckRest, t => new Vector3(-22f * F(t), 0, 0)),
                Turn(head, headRest, t => new Vector3(-10f * F(t), 0, 0)),
                Turn(tail, tailRest, t => new Vector3(30f * F(t), 0, 0)),
            };
            for (int i = 0; i < 4; i++)
            {
                // Front and hind legs get opposite signs: the front feet slide forwards and the
                // hind feet backwards, a brace that goes with the dip of the body.
                float sign = i < 2 ? -1f : 1f;
                tracks.Add(Turn(Upper(i), Quaternion.Identity, t => new Vector3(sign * 12f * F(t), 0, 0)));
                tracks.Add(Turn(Lower(i), Quaternion.Identity, t => new Vector3(15f * F(t), 0, 0)));
            }
            clips.Add(new AnimationClip("getHit", T, false, tracks.ToArray()));
        }

        // Death: the fore legs buckle, then the animal rolls onto its side and lies still.
        {
            const float T = 1.6f;
            // Once the body lies on its side, its half width decides how high the centre rests.
            // The factor 0.55 is just above the chest's 0.52; for a stag with k = 1 that is 0.242
            // m.
            float lying = W * 0.55f;
            var tracks = new List<BoneTrack>
            {
                new(body,
                    t => MathX.Euler(10f * Smooth(0f, 0.4f, t) * (1f - Smooth(0.6f, 1.2f, t)), 0, 88f * Smooth(0.3f, 1.3f, t)),
                    t => new Vector3(0, MathX.Lerp(hc, lying, Smooth(0.15f, 1.3f, t)), 0)),
                Turn(neck, neckRest, t => new Vector3(MathX.Lerp(0f, 35f, Smooth(0.2f, 1.0f, t)) - 20f * Smooth(1.0f, 1.5f, t), 0, 0)),
                // The head rolls back against the fall so that antlers and ears stay clear of the ground.
                Turn(head, headRest, t => new Vector3(20f * Smooth(0.8f, 1.5f, t), 0, -60f * Smooth(0.5f, 1.4f, t))),
                Turn(tail, tailRest, t => new Vector3(-10f * Smooth(0.5f, 1.4f, t), 0, 0)),
            };
            // The front knees fold to 80 degrees within 0.4 s, ahead of most of the roll, and then
            // relax to 32. The hind knees bend later and only to 25. All ramps in this clip end by
            // 1.5 s, so the last tenth of a second is still.
            for (int i = 0; i < 4; i++)
            {
                bool frontLeg = i < 2;
                tracks.Add(Turn(Upper(i), Quaternion.Identity, t => new Vector3((frontLeg ? -25f : 20f) * Smooth(0.1f, 1.2f, t), 0, 0)));
                tracks.Add(Turn(Lower(i), Quaternion.Identity, t => new Vector3((frontLeg ? 80f * Smooth(0f, 0.4f, t) * (1f - 0.6f * Smooth(0.6f, 1.3f, t)) : 25f * Smooth(0.3f, 1.3f, t)), 0, 0)));
            }
            clips.Add(new AnimationClip("death", T, false, tracks.ToArray()));
        }
        return clips;
    }

    // ---------------------------------------------------------------- bird

    private const float BirdLegLen = 0.07f;
    /// <summary>
    /// Radius from which nearly all bird sizes are derived, in metres before scaling. BuildBird and
    /// BirdClipSet both read it, so a change moves the mesh and the clips together.
    /// </summary>
    private const float BirdBodyR = 0.09f;

    /// <summary>
    /// The bird's counterpart to BuildQuadruped, with its proportions written here instead of in a
    /// spec. Its body height and tail angle are repeated in BirdClipSet, so a change to either has
    /// to be made in both.
    /// </summary>
    private static void BuildBird(SceneObject root, AnimalBody info, int seed)
    {
        var rng = new Rng(seed, 500);
        // The first draw here as well, for the reason given in Clips: the same seed must lead to
        // the same scale.
        float k = 1f + rng.Range(-0.04f, 0.04f);
        var main = Vary(C("3a3a44"), ref rng, 0.1f);
        var wingC = Vary(C("2a2a34"), ref rng, 0.1f);
        var belly = Vary(C("8a8478"), ref rng, 0.08f);
        var beak = C("e0a030");
        float r = BirdBodyR * k, leg = BirdLegLen * k;
        info.ShoulderHeight = leg + r * 2f;
        info.BodyLength = r * 3.2f;

        var b = new MeshBuilder();
        b.Icosphere(Vector3.Zero, 1f, 1, main, new Vector3(r * 0.9f, r * 0.85f, r * 1.5f), 0.04f, seed, 0.05f);
        b.Paint(0, (c, n, col) => c.Y < -r * 0.2f ? belly : col);
        // The centre sits 0.85 r above the leg length, which is the body's half height, so its
        // underside is exactly at leg height. With k = 1 that is 0.07 + 0.0765 = 0.1465 m.
        var bodyObj = Part("Body", root, new Vector3(0, leg + r * 0.85f, 0), Quaternion.Identity, b.ToMesh("BirdBody"));

        b.Clear();
        b.Icosphere(Vector3.Zero, r * 0.55f, 1, main, null, 0f, seed + 1);
        // A quarter turn about X lays the upright cone along +Z, so the beak points forward.
        b.Matrix = MeshBuilder.TRS(new Vector3(0, -r * 0.05f, r * 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        b.Cylinder(4, r * 0.16f, 0f, r * 0.5f, beak);
        b.Matrix = Matrix4x4.Identity;
        b.Box(new Vector3(r * 0.42f, r * 0.15f, r * 0.22f), new Vector3(r * 0.08f, r * 0.1f, r * 0.1f), C("f0e8c0"));
        b.Box(new Vector3(-r * 0.42f, r * 0.15f, r * 0.22f), new Vector3(r * 0.08f, r * 0.1f, r * 0.1f), C("f0e8c0"));
        Part("Head", bodyObj, new Vector3(0, r * 0.7f, r * 1.2f), Quaternion.Identity, b.ToMesh("BirdHead"));

        for (int side = -1; side <= 1; side += 2)
        {
            b.Clear();
            // A flat, tapering wing extending sideways.
            float span = r * 3.8f, chord = r * 1.5f;
            var a0 = new Vector3(0, 0, chord * 0.5f);
            var a1 = new Vector3(0, 0, -chord * 0.5f);
            // The sign of side mirrors the wing. Its root is the joint itself, so turning the bone
            // flaps the wing from the body.
            var tip = new Vector3(side * span, 0, -chord * 0.45f);
            var mid = new Vector3(side * span * 0.55f, 0, chord * 0.35f);
            var thick = new Vector3(0, r * 0.08f, 0);
            // Makes a panel from two sheets a small distance apart, each drawn with both windings
            // so it shows from above and below. Mirroring reverses the winding of the left wing,
            // and having both makes that harmless.
            void Both(Vector3 p, Vector3 q, Vector3 w, Color c)
            {
                b.Triangle(p + thick, q + thick, w + thick, c);
                b.Triangle(p - thick, w - thick, q - thick, c);
                b.Triangle(p + thick, w + thick, q + thick, c);
                b.Triangle(p - thick, q - thick, w - thick, c);
            }
            Both(a0, mid, a1, wingC);
            Both(a1, mid, tip, MeshBuilder.Jitter(wingC, -0.15f));
            Part(side < 0 ? "WingL" : "WingR", bodyObj, new Vector3(side * r * 0.6f, r * 0.35f, 0), Quaternion.Identity, b.ToMesh("BirdWing"));
        }

        b.Clear();
        var tl = r * 1.6f;
        // Two single-sided sheets 4 mm apart, the upper facing up and the lower facing down, so
        // the tail can be seen from both sides.
        b.Triangle(new Vector3(0, 0.002f, 0), new Vector3(r * 0.6f, 0.002f, -tl), new Vector3(-r * 0.6f, 0.002f, -tl), wingC);
        b.Triangle(new Vector3(0, -0.002f, 0), new Vector3(-r * 0.6f, -0.002f, -tl), new Vector3(r * 0.6f, -0.002f, -tl), wingC);
        Part("Tail", bodyObj, new Vector3(0, r * 0.2f, -r * 1.3f), MathX.Euler(-10f, 0, 0), b.ToMesh("BirdTail"));

        for (int side = -1; side <= 1; side += 2)
        {
            b.Clear();
            var footC = C("c89040");
            // The joint is 0.5 r below the body centre, that is at leg + 0.35 r above the ground,
            // and the leg has just that length. The foot box is raised by half its height so that
            // its underside is the sole.
            b.Tube(Vector3.Zero, new Vector3(0, -(leg + r * 0.35f), 0), r * 0.07f, r * 0.05f, 4, footC);
            b.Box(new Vector3(0, -(leg + r * 0.35f) + 0.004f, r * 0.15f), new Vector3(r * 0.25f, 0.008f, r * 0.5f), footC);
            Part(side < 0 ? "LegL" : "LegR", bodyObj, new Vector3(side * r * 0.35f, -r * 0.5f, 0), Quaternion.Identity, b.ToMesh("BirdLeg"));
        }

        info.Clips = BirdClipSet(k);
        // Wings and legs are left out, so the box fits the compact body and not the wingspan.
        FitBounds(root, info, "Body", "Head", "Tail");
    }

    /// <summary>
    /// Rest poses are repeated here rather than shared: the body height and the tail's -10 degrees
    /// must equal those in BuildBird. The clips come in a different order from BirdClips, so look
    /// them up by name and not by index.
    /// </summary>
    private static List<AnimationClip> BirdClipSet(float k)
    {
        float r = BirdBodyR * k, leg = BirdLegLen * k;
        float hc = leg + r * 0.85f;
        const string body = "Body", head = "Body/Head", wl = "Body/WingL", wr = "Body/WingR", tail = "Body/Tail", ll = "Body/LegL", lr = "Body/LegR";
        var tailRest = MathX.Euler(-10f, 0, 0);
        const float Tau = MathF.Tau;
        var clips = new List<AnimationClip>();

        // The sign mirrors the roll, so a positive flap raises both wings: -1 for the left, +1 for
        // the right.
        BoneTrack Wings(string path, float sign, Func<float, float> flap) => new(path, t => MathX.Euler(0, 0, sign * flap(t)));
        // Swings the wing 70 degrees back along the body and lets its tip droop by 10.
        BoneTrack Folded(string path, float sign) => new(path, t => MathX.Euler(0, sign * 70f, sign * -10f));

        // Fly: steady wing beats, legs tucked, the body level.
        {
            // About three beats a second. The body only bobs by 1 cm around its standing height,
            // so any gain in altitude must come from moving the root.
            const float T = 0.32f;
            clips.Add(new AnimationClip("fly", T, true,
                new BoneTrack(body, t => MathX.Euler(-4f * MathF.Sin(Tau * t / T), 0, 0), t => new Vector3(0, hc + 0.01f * MathF.Sin(Tau * t / T + 1.5f), 0)),
                Wings(wl, -1f, t => 45f * MathF.Sin(Tau * t / T)),
                Wings(wr, 1f, t => 45f * MathF.Sin(Tau * t / T)),
                new BoneTrack(tail, t => tailRest * MathX.Euler(4f * MathF.Sin(Tau * t / T), 0, 0)),
                new BoneTrack(ll, t => MathX.Euler(70f, 0, 0)),
                new BoneTrack(lr, t => MathX.Euler(70f, 0, 0)),
                new BoneTrack(head, t => MathX.Euler(-3f * MathF.Sin(Tau * t / T), 0, 0))));
        }

        // Idle: wings folded, pecking at the ground now and then, the tail flicking.
        {
            const float T = 3f;
            // Two pecks, each with a ramp down, a short hold and a ramp up: 1.0 to 1.45 s and 2.0
            // to 2.45 s. They do not overlap, so the sum stays between 0 and 1. At the bottom,
            // body and head tilts add up to 65 degrees.
            static float Peck(float t) => Smooth(1.0f, 1.15f, t) * (1f - Smooth(1.3f, 1.45f, t)) + Smooth(2.0f, 2.15f, t) * (1f - Smooth(2.3f, 2.45f, t));
            clips.Add(new AnimationClip("idle", T, true,
                new BoneTrack(body, t => MathX.Euler(30f * Peck(t), 0, 0), t => new Vector3(0, hc, 0)),
                new BoneTrack(head, t => MathX.Euler(35f * Peck(t), 20f * MathF.Sin(Tau * t / T), 0)),
                Folded(wl, -1f),
                Folded(wr, 1f),
                new BoneTrack(tail, t => tailRest * MathX.Euler(-15f * Smooth(0.4f, 0.5f, t) * (1f - Smooth(0.5f, 0.65f, t)), 0, 0)),
                new BoneTrack(ll, t => Quaternion.Identity),
                new BoneTrack(lr, t => Quaternion.Identity)));
        }

        // Walk and run: hopping steps with the head bobbing.
        foreach (var (name, T) in new[] { ("walk", 0.5f), ("run", 0.28f) })
        {
            // Both gaits share the same movement and differ only in period. The legs swing in
            // opposition, and the absolute sine lifts the body twice per cycle, once for each
            // step.
            float period = T;
            clips.Add(new AnimationClip(name, period, true,
                new BoneTrack(body, t => MathX.Euler(5f, 0, 0), t => new Vector3(0, hc + 0.015f * MathF.Abs(MathF.Sin(Tau * t / period)), 0)),
                new BoneTrack(head, t => MathX.Euler(8f * MathF.Sin(2f * Tau * t / period), 0, 0)),
                Folded(wl, -1f),
                Folded(wr, 1f),
                new BoneTrack(tail, t => tailRest),
                new BoneTrack(ll, t => MathX.Euler(30f * MathF.Sin(Tau * t / period), 0, 0)),
                new BoneTrack(lr, t => MathX.Euler(-30f * MathF.Sin(Tau * t / period), 0, 0))));
        }

        // Hit: a startled ruffle.
        {
            const float T = 0.4f;
            // The same half sine as in the four-legged hit, here peaking at 0.2 s.
            static float F(float t) => MathF.Sin(MathF.PI * Math.Clamp(t / T, 0f, 1f));
            clips.Add(new AnimationClip("getHit", T, false,
                new BoneTrack(body, t => MathX.Euler(-15f * F(t), 0, 12f * F(t)), t => new Vector3(0, hc + 0.02f * F(t), 0)),
                Wings(wl, -1f, t => 50f * F(t)),
                Wings(wr, 1f, t => 50f * F(t)),
                new BoneTrack(head, t => MathX.Euler(-20f * F(t), 0, 0)),
                new BoneTrack(tail, t => tailRest * MathX.Euler(-20f * F(t), 0, 0))));
        }

        // Death: it tips onto its side, one wing spread.
        {
            // The roll and the drop from about 0.147 to 0.072 m (k = 1) finish together at 0.6 s,
            // while wings, legs and head trail behind until 0.9 s. The wings get opposite flaps,
            // 20 degrees down on the side it falls to and 60 up on the other.
            const float T = 1f;
            clips.Add(new AnimationClip("death", T, false,
                new BoneTrack(body, t => MathX.Euler(0, 0, 85f * Smooth(0f, 0.6f, t)), t => new Vector3(0, MathX.Lerp(hc, r * 0.8f, Smooth(0f, 0.6f, t)), 0)),
                Wings(wl, -1f, t => -20f * Smooth(0.2f, 0.8f, t)),
                Wings(wr, 1f, t => 60f * Smooth(0.2f, 0.8f, t)),
                new BoneTrack(head, t => MathX.Euler(30f * Smooth(0.3f, 0.9f, t), 0, 0)),
                new BoneTrack(ll, t => MathX.Euler(-40f * Smooth(0.2f, 0.8f, t), 0, 0)),
                new BoneTrack(lr, t => MathX.Euler(-30f * Smooth(0.2f, 0.8f, t), 0, 0)),
                new BoneTrack(tail, t => tailRest * MathX.Euler(-15f, 0, 0))));
        }
        return clips;
    }
}
