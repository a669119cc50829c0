using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;

namespace Talonmere.Content.Scenes;

/// <summary>
/// A look at the first environment: the pine forest on a clear morning with a few animals grazing
/// in the clearing, seen from a free-look camera on a rise at the clearing's edge.
/// </summary>
public static class Showcase
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "ForestEnv01";

    /// <summary>The scene's build index.</summary>
    public const int BuildIndex = 1;

    /// <summary>Adds the scene to the build list.</summary>
    public static void Register() => SceneList.Add(SceneName, BuildIndex, Build);

    /// <summary>Builds the scene's objects (the scene list calls this on load).</summary>
    public static void Build()
    {
        var env = EnvironmentBuilder.Build(1);
        PlaceAnimals(env);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var start = env.OnGround(-14f, -30f);
        cam.Transform.Position = start + new Vector3(0, 9f, 0);
        cam.Transform.Rotation = MathX.Euler(9f, 28f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 1200f;
        camera.Clear = CameraClear.Sky;
        cam.AddComponent<FreeLookCamera>();
    }

    private static void PlaceAnimals(EnvironmentInfo env)
    {
        // Animals arrive with the animal kit.
        _ = env;
    }
}
