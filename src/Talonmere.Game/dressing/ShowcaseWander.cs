using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Walks its object slowly round in a wide circle over the ground.</summary>
public sealed class ShowcaseWander : Behaviour
{
    /// <summary>Metres per second.</summary>
    public float Speed = 1.2f;

    /// <summary>Degrees turned per second.</summary>
    public float TurnRate = 6f;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Transform.Rotation = Transform.Rotation * MathX.Euler(0f, TurnRate * dt, 0f);
        var p = Transform.Position + Transform.Forward * Speed * dt;
        var terrain = Terrain.Active;
        if (terrain is not null)
        {
            p = new Vector3(p.X, terrain.SampleHeight(p), p.Z);
        }
        Transform.Position = p;
    }
}
