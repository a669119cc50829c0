using System.Numerics;

namespace Talonmere.Engine;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh;

    /// <summary>Colour multiplied with the vertex colours.</summary>
    public Color Tint = Color.White;

    /// <summary>Optional texture, sampled with the mesh's texture coordinates.</summary>
    public Texture2D? Texture;

    /// <summary>Whether the renderer draws.</summary>
    public bool Enabled = true;

    /// <summary>
    /// Static scenery never moves after the scene is built, so the renderer may merge it into
    /// large batches per terrain chunk.
    /// </summary>
    public bool IsStatic;

    /// <summary>Drawn without lighting (effects, sky props).</summary>
    public bool Unlit;

    /// <summary>How strongly wind sways the mesh's upper vertices (grass, leaves), 0 for none.</summary>
    public float WindSway;
}

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient.</summary>
    Sky,

    /// <summary>The background colour.</summary>
    SolidColor,

    /// <summary>Only the depth buffer (an overlay camera such as the weapon view).</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>A view into the scene. Cameras draw in ascending <see cref="Depth"/>.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Near clip plane.</summary>
    public float NearClip = 0.1f;

    /// <summary>Far clip plane.</summary>
    public float FarClip = 1000f;

    /// <summary>Draw order: lower first.</summary>
    public float Depth;

    /// <summary>What is cleared before drawing.</summary>
    public CameraClear Clear = CameraClear.Sky;

    /// <summary>Colour for <see cref="CameraClear.SolidColor"/>.</summary>
    public Color Background = new(0.2f, 0.3f, 0.4f);

    /// <summary>Layers drawn, as a bit mask.</summary>
    public int CullingMask = ~0;

    /// <summary>The enabled camera on an object tagged "MainCamera", else the enabled camera with the lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            for (int i = Live.Count - 1; i >= 0; i--)
            {
                if (!Live[i].IsAlive)
                {
                    // Left behind by an engine reset that dropped the scene without unregistering.
                    Live.RemoveAt(i);
                }
            }
            for (int i = 0; i < Live.Count; i++)
            {
                var cam = Live[i];
                if (cam.IsActiveAndEnabled)
                {
                    if (cam.SceneObject.CompareTag("MainCamera"))
                    {
                        return cam;
                    }
                    if (best is null || cam.Depth < best.Depth)
                    {
                        best = cam;
                    }
                }
            }
            return best;
        }
    }

    /// <summary>Every camera in the scene, enabled or not, in registration order.</summary>
    public static IReadOnlyList<Camera> All => Live;

    private static readonly List<Camera> Live = new();

    /// <summary>Drops every camera (the engine is being reset).</summary>
    internal static void ForgetAll() => Live.Clear();

    protected internal override void OnRegistered()
    {
        base.OnRegistered();
        Live.Add(this);
    }

    protected internal override void OnUnregistered()
    {
        Live.Remove(this);
        base.OnUnregistered();
    }

    /// <summary>The view matrix (world to camera, camera looking along its +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + t.Forward, t.Up);
        }
    }

    /// <summary>World ray through a screen point (pixels, origin top left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float ndcY = 1f - screen.Y / Math.Max(1, Screen.Height) * 2f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(ndcX * tan * Screen.Aspect, ndcY * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, dir);
    }

    /// <summary>Screen point (pixels, origin top left) and depth of a world point; depth below 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-5f)
        {
            return new Vector3(0, 0, local.Z);
        }
        float ndcX = local.X / (local.Z * tan * Screen.Aspect);
        float ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (1f - ndcY) * 0.5f * Screen.Height, local.Z);
    }
}

/// <summary>Kind of light.</summary>
public enum LightType
{
    /// <summary>A sun: parallel rays along the object's forward axis.</summary>
    Directional,

    /// <summary>A lamp radiating from the object's position.</summary>
    Point,

    /// <summary>A cone along the object's forward axis.</summary>
    Spot,
}

/// <summary>A light source.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Kind of light.</summary>
    public LightType Type = LightType.Point;

    /// <summary>Colour of the light.</summary>
    public Color Color = Color.White;

    /// <summary>Brightness multiplier.</summary>
    public float Intensity = 1f;

    /// <summary>Reach of a point or spot light.</summary>
    public float Range = 10f;

    /// <summary>Cone angle of a spot light in degrees.</summary>
    public float SpotAngle = 30f;
}

/// <summary>Sky, ambient light and fog of the loaded scene.</summary>
public static class RenderSettings
{
    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTop { get; set; } = new(0.35f, 0.55f, 0.85f);

    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Colour below the horizon.</summary>
    public static Color SkyBottom { get; set; } = new(0.45f, 0.5f, 0.45f);

    /// <summary>Ambient light colour.</summary>
    public static Color Ambient { get; set; } = new(0.45f, 0.47f, 0.5f);

    /// <summary>Whether fog is drawn.</summary>
    public static bool Fog { get; set; } = true;

    /// <summary>Fog colour.</summary>
    public static Color FogColor { get; set; } = new(0.7f, 0.78f, 0.85f);

    /// <summary>Distance where fog begins.</summary>
    public static float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog is complete.</summary>
    public static float FogEnd { get; set; } = 300f;

    /// <summary>Strength of the wind that sways grass and trees.</summary>
    public static float Wind { get; set; } = 0.5f;

    /// <summary>Puts every value back to its default.</summary>
    public static void Reset()
    {
        SkyTop = new(0.35f, 0.55f, 0.85f);
        SkyHorizon = new(0.75f, 0.85f, 0.95f);
        SkyBottom = new(0.45f, 0.5f, 0.45f);
        Ambient = new(0.45f, 0.47f, 0.5f);
        Fog = true;
        FogColor = new(0.7f, 0.78f, 0.85f);
        FogStart = 40f;
        FogEnd = 300f;
        Wind = 0.5f;
    }
}

/// <summary>Layer numbers and names.</summary>
public static class Layers
{
    /// <summary>Everything not on another layer.</summary>
    public const int Default = 0;

    /// <summary>Ignored by ray casts unless asked for.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Water surfaces.</summary>
    public const int Water = 4;

    /// <summary>Interface widgets.</summary>
    public const int UI = 5;

    /// <summary>The player's body.</summary>
    public const int Player = 8;

    /// <summary>The weapon in hand, drawn by the weapon camera only.</summary>
    public const int Weapon = 9;

    /// <summary>Animals.</summary>
    public const int Animal = 10;

    /// <summary>The ground.</summary>
    public const int Terrain = 11;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[Player] = "Player";
        Names[Weapon] = "Weapon";
        Names[Animal] = "Animal";
        Names[Terrain] = "Terrain";
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>The name of a layer, or empty.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the given layers.</summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers)
        {
            m |= 1 << l;
        }
        return m;
    }

    /// <summary>Every layer but Ignore Raycast.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
