using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Keeps an object standing on the terrain, inside the terrain's square and, when set, inside a roaming
/// area and out of the water, whatever moves it: a step that would end in the water is taken back.
/// </summary>
public sealed class GroundFollower : Behaviour
{
    /// <summary>Height above the ground.</summary>
    public float offset;

    /// <summary>Distance kept from the terrain's edges.</summary>
    public float edgeMargin = 4f;

    /// <summary>Whether <see cref="areaMin"/> and <see cref="areaMax"/> bound the object on x and z.</summary>
    public bool useArea;

    public Vector2 areaMin;
    public Vector2 areaMax;

    /// <summary>Ground at or below this height is water: the object does not step onto it.</summary>
    public float dryAbove = float.NegativeInfinity;

    private Terrain? terrain;
    private int nextLookup;
    private bool hasDry;
    private Vector3 lastDry;

    protected override void OnStart() => Snap();

    protected override void OnLateFrame() => Snap();

    private void Snap()
    {
        if (!Alive(terrain))
        {
            terrain = null;
            if (Time.FrameCount < nextLookup)
            {
                return;
            }
            terrain = Terrain.Active;
            nextLookup = Time.FrameCount + 30;
            if (terrain is null)
            {
                return;
            }
        }
        var p = Transform.Position;
        var origin = terrain!.Transform.Position;
        float margin = MathF.Min(edgeMargin, terrain.Size * 0.25f);
        p.X = Math.Clamp(p.X, origin.X + margin, origin.X + terrain.Size - margin);
        p.Z = Math.Clamp(p.Z, origin.Z + margin, origin.Z + terrain.Size - margin);
        if (useArea)
        {
            p.X = Math.Clamp(p.X, areaMin.X, areaMax.X);
            p.Z = Math.Clamp(p.Z, areaMin.Y, areaMax.Y);
        }
        float ground = terrain.SampleHeight(p);
        if (ground <= dryAbove && hasDry)
        {
            Transform.Position = lastDry;
            return;
        }
        p.Y = ground + offset;
        Transform.Position = p;
        if (ground > dryAbove)
        {
            hasDry = true;
            lastDry = p;
        }
    }
}
