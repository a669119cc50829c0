using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Scenes;

/// <summary>
/// A look at the first environment: the pine forest on a clear morning with a few animals grazing
/// in the clearing, seen from a free-look camera a few metres up on the clearing's south side.
/// </summary>
public static class Showcase
{
    /// <summary>Builds the scene's objects (the scene list calls this on load).</summary>
    public static void Build()
    {
        var env = EnvironmentBuilder.Build(1);
        PlaceAnimals(env);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var start = env.OnGround(-6f, -14f);
        cam.Transform.Position = start + new Vector3(0, 3.5f, 0);
        cam.Transform.Rotation = MathX.Euler(5f, 22f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 1200f;
        camera.Clear = CameraClear.Sky;
        cam.AddComponent<FreeLookCamera>();
    }

    private static void PlaceAnimals(EnvironmentInfo env)
    {
        // A small herd in the clearing, a boar by the trees, a cow near the lake and a bird on the grass.
        var herd = new (AnimalKind Kind, float X, float Z, float Yaw, bool Walks)[]
        {
            (AnimalKind.Stag, 6f, 6f, -30f, false),
            (AnimalKind.Doe, 10f, 9f, 40f, false),
            (AnimalKind.Doe, 3f, 12f, 160f, true),
            (AnimalKind.Boar, -16f, 20f, 70f, true),
            (AnimalKind.Cow, 26f, 22f, -110f, false),
            (AnimalKind.Bird, 0f, -2f, 15f, false),
        };
        for (int i = 0; i < herd.Length; i++)
        {
            var (kind, x, z, yaw, walks) = herd[i];
            var a = AnimalModels.Build(kind, 100 + i);
            a.Transform.Position = env.OnGround(x, z);
            a.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
            var player = a.GetComponent<ClipPlayer>()!;
            if (walks)
            {
                player.DefaultClip = "walk";
                var w = a.AddComponent<ShowcaseWander>();
                w.Speed = kind == AnimalKind.Boar ? 0.9f : 1.2f;
            }
        }
    }
}
