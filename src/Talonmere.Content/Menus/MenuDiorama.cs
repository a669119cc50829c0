using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Kit;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The 3D scene behind the main menu: the clearing of an environment seen from its middle by a camera
/// that turns slowly round, with that environment's animals idling around it, a flickering lantern,
/// a turning weather vane and the menu music.
/// </summary>
public static class MenuDiorama
{
    /// <summary>What the diorama holds.</summary>
    public sealed class Parts
    {
        public required Camera Camera { get; init; }
        public required AudioSource Music { get; init; }
        public required Light Lantern { get; init; }
        public required SceneObject[] Animals { get; init; }
    }

    /// <summary>Builds the diorama of environment <paramref name="env"/> into the current scene.</summary>
    public static Parts Build(int env)
    {
        var world = EnvironmentBuilder.Build(env, colliders: false);
        var eye = world.OnGround(0f, 0f) + new Vector3(0f, 2.3f, 0f);

        // The rig turns about the world's up axis; the camera under it looks a little down, so the
        // horizon stays level all the way round.
        var rig = new SceneObject("MenuCameraRig");
        rig.Transform.Position = eye;
        rig.AddComponent<MenuCameraRotate>();
        var camObj = new SceneObject("MenuCamera", rig) { Tag = "MainCamera" };
        camObj.Transform.LocalRotation = MathX.Euler(6f, 0f, 0f);
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 600f;
        var music = MusicPlayer(camObj);

        var animals = PlaceAnimals(world, env);
        var lantern = Lantern(world, new Vector3(6.5f, 0f, -5f));
        PlaceVane(world, new Vector3(-5.5f, 0f, 8f));
        return new Parts { Camera = camera, Music = music, Lantern = lantern, Animals = animals };
    }

    /// <summary>A looping music source on <paramref name="host"/> that follows the music switch and volume.</summary>
    public static AudioSource MusicPlayer(SceneObject host)
    {
        var music = host.AddComponent<AudioSource>();
        music.Clip = Sounds.Get("music_menu");
        music.Loop = true;
        music.PlayOnAwake = true;
        music.Volume = DataCentre.MUSIC;
        host.AddComponent<AudioPlaying>();
        host.AddComponent<BGMUSICScript>();
        return music;
    }

    private static SceneObject[] PlaceAnimals(EnvironmentInfo world, int env)
    {
        var (first, second, kept) = AnimalTemplates.KindsOf(env);
        var kinds = new[] { first, second, kept };
        var result = new SceneObject[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            float angle = i * MathF.Tau / kinds.Length + 0.4f;
            float dist = 11f + 3f * i;
            var at = world.OnGround(MathF.Sin(angle) * dist, MathF.Cos(angle) * dist);
            var animal = AnimalModels.Build(kinds[i], 40 + i);
            animal.Transform.Position = at;
            // Side-on to the camera, so the passing view shows each animal's outline.
            animal.Transform.Rotation = MathX.Euler(0f, angle * 180f / MathF.PI + 90f, 0f);
            if (i == 1)
            {
                animal.AddComponent<TestAnimations>().animName = "walk";
            }
            else
            {
                animal.AddComponent<MainMenuFox>().animationName = "idle";
            }
            result[i] = animal;
        }
        return result;
    }

    /// <summary>A lantern on a post at (<paramref name="flat"/>.X, <paramref name="flat"/>.Z), its light flickering.</summary>
    public static Light Lantern(EnvironmentInfo world, Vector3 flat)
    {
        var post = Post(world, flat, "LanternPost", 1.8f, 0.12f, arm: true);

        var lamp = new SceneObject("Lantern", post);
        lamp.Transform.LocalPosition = new Vector3(0.42f, 1.5f, 0f);
        var glass = new MeshBuilder();
        glass.Icosphere(Vector3.Zero, 0.14f, 1, new Color(1f, 0.82f, 0.45f));
        var glow = lamp.AddComponent<MeshRenderer>();
        glow.Mesh = glass.ToMesh("LanternGlass");
        glow.Unlit = true;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.78f, 0.45f);
        light.Range = 9f;
        lamp.AddComponent<Lightflicker>();
        return light;
    }

    private static void PlaceVane(EnvironmentInfo world, Vector3 flat)
    {
        var pole = Post(world, flat, "VanePole", 2.8f, 0.08f, arm: false);

        var vane = new SceneObject("Vane", pole);
        vane.Transform.LocalPosition = new Vector3(0f, 2.85f, 0f);
        var arrow = new MeshBuilder();
        arrow.Box(new Vector3(0f, 0f, 0f), new Vector3(0.05f, 0.05f, 1.1f), new Color(0.3f, 0.3f, 0.32f));
        arrow.Box(new Vector3(0f, 0.1f, -0.5f), new Vector3(0.03f, 0.3f, 0.25f), new Color(0.75f, 0.3f, 0.2f));
        vane.AddComponent<MeshRenderer>().Mesh = arrow.ToMesh("Vane");
        var spin = vane.AddComponent<Rotator>();
        spin.direction_y = 1f;
        spin.speed = 0.6f;
    }

    /// <summary>A wooden post of <paramref name="height"/> on the ground at (x, z), with an arm at the top for a lantern.</summary>
    private static SceneObject Post(EnvironmentInfo world, Vector3 flat, string name, float height, float thickness, bool arm)
    {
        var post = new SceneObject(name) { Transform = { Position = world.OnGround(flat.X, flat.Z) } };
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(thickness, height, thickness), world.Palette.Bark);
        if (arm)
        {
            mb.Box(new Vector3(0.22f, height - 0.06f, 0f), new Vector3(0.5f, 0.08f, 0.08f), world.Palette.Bark);
        }
        post.AddComponent<MeshRenderer>().Mesh = mb.ToMesh(name);
        return post;
    }
}
