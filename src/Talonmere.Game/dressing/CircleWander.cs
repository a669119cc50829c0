using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Walks a prop slowly in a circle over the ground (moving meshes for the renderer).</summary>
public sealed class CircleWander : Behaviour
{
    public Vector3 Centre;
    public float Phase;
    public Terrain? Terrain;

    protected override void OnFrame()
    {
        float a = (float)Time.TimeSinceStart * 0.3f + Phase;
        var p = Centre + new Vector3(MathF.Cos(a) * 3f, 0, MathF.Sin(a) * 3f);
        p.Y = Terrain is null ? 0 : Terrain.SampleHeight(p);
        Transform.Position = p;
        Transform.EulerAngles = new Vector3(0, -a * MathX.Rad2Deg, 0);
    }
}
