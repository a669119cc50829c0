using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Economy;

/// <summary>The player's grenades: a small olive grenade template and the thrower on the player, throwing from the view.</summary>
public static class GrenadeKit
{
    private static Mesh? _mesh;

    /// <summary>Gives <paramref name="player"/> (the rig of <see cref="PlayerBuilder"/>) the grenade thrower.</summary>
    public static GrenadeThrower Attach(SceneObject player)
    {
        var thrower = player.AddComponent<GrenadeThrower>();
        thrower.grenadeTemplate = Template();
        thrower.throwFrom = player.FindDescendant("MainCamera")?.Transform;
        return thrower;
    }

    /// <summary>The grenade a throw copies: the body, its lever and the blast's settings.</summary>
    public static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("Grenade");
        template.AddComponent<MeshRenderer>().Mesh = _mesh ??= BuildMesh();
        var grenade = template.AddComponent<Grenade>();
        grenade.mask = PlayerBuilder.ShotMask;
        return template;
    }

    private static Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        var olive = new Color(0.28f, 0.34f, 0.20f);
        b.Icosphere(Vector3.Zero, 0.07f, 1, olive, new Vector3(1f, 1.2f, 1f));
        b.Box(new Vector3(0f, 0.09f, 0f), new Vector3(0.035f, 0.035f, 0.035f), new Color(0.55f, 0.56f, 0.55f));
        b.Box(new Vector3(0.025f, 0.06f, 0f), new Vector3(0.014f, 0.07f, 0.02f), new Color(0.55f, 0.56f, 0.55f));
        return b.ToMesh("grenade");
    }
}
