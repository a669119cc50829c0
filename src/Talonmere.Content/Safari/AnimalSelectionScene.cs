using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Content.Menus;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The animal screen, scene "AnimalSelection": the stag, fox, bear and wolf stand side by side in
/// the pine clearing, each with a viewpoint in front of it; the camera glides from one to the next
/// as the player pages with the arrows, and a name plate under the view says who is shown. The
/// screen always opens on the stag.
/// </summary>
public static class AnimalSelectionScene
{
    /// <summary>Metres between two animals (and two viewpoints) along the row.</summary>
    public const float Spacing = 9f;

    /// <summary>What the scene made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required SelectAnimal Chooser { get; init; }
        public required SceneObject[] Animals { get; init; }
        public required SceneObject[] Viewpoints { get; init; }
        public required Text Name { get; init; }
    }

    /// <summary>The parts of the scene built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Builds the scene into the current scene.</summary>
    public static Parts Build()
    {
        var world = EnvironmentBuilder.Build(1, colliders: false);
        var (animals, viewpoints) = PlaceRow(world);

        var camObj = new SceneObject("AnimalCamera") { Tag = "MainCamera" };
        camObj.Transform.Position = viewpoints[0].Transform.Position;
        camObj.Transform.Rotation = viewpoints[0].Transform.Rotation;
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 600f;
        MenuDiorama.MusicPlayer(camObj);
        var chooser = camObj.AddComponent<SelectAnimal>();
        chooser.stag = viewpoints[0];
        chooser.fox = viewpoints[1];
        chooser.bear = viewpoints[2];
        chooser.wolf = viewpoints[3];

        var root = SafariScreen.Canvas("AnimalCanvas");
        var panel = MenuUi.Stretch("AnimalPanel", root);
        SafariScreen.Header(panel, "QUARRY", "Choose the animal you will hunt");
        var (name, blurb) = NamePlate(panel);
        Action show = () => ShowName(chooser.index_, name, blurb);
        show();
        MenuUi.Button("LeftButton", panel, "←", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(90f, 90f), MenuArt.Slate, 56)
            .Bind(nameof(chooser.Left), () => { chooser.Left(); show(); });
        MenuUi.Button("RightButton", panel, "→", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(90f, 90f), MenuArt.Slate, 56)
            .Bind(nameof(chooser.Right), () => { chooser.Right(); show(); });
        MenuUi.Button("NextButton", panel, "Choose a hunt →", MenuUi.BottomRight, new Vector2(-170f, 56f), new Vector2(280f, 62f), MenuArt.Schemes[0].Accent, 24)
            .Bind(nameof(chooser.next), chooser.next);
        SafariScreen.BackButton(panel).Bind(nameof(chooser.Back), chooser.Back);
        SafariScreen.Finish(root);
        return Current = new Parts { Chooser = chooser, Animals = animals, Viewpoints = viewpoints, Name = name };
    }

    /// <summary>The four animals in a row, side-on to the view, and a viewpoint facing each one from the south.</summary>
    private static (SceneObject[] Animals, SceneObject[] Viewpoints) PlaceRow(EnvironmentInfo world)
    {
        int n = SafariScreen.Quarries.Length;
        var animals = new SceneObject[n];
        var viewpoints = new SceneObject[n];
        var markers = new SceneObject("Viewpoints");
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) * 0.5f) * Spacing;
            var quarry = SafariScreen.Quarries[i];
            var animal = AnimalModels.Build(quarry.Kind, 60 + i);
            animal.Transform.Position = world.OnGround(x, 6f);
            animal.Transform.Rotation = MathX.Euler(0f, 90f + (i % 2 == 0 ? 15f : -15f), 0f);
            animal.AddComponent<MainMenuFox>().animationName = "idle";
            animals[i] = animal;

            // Every viewpoint faces north alike, so the camera keeps one facing as it glides.
            var eye = world.OnGround(x, -1.5f) + new Vector3(0f, 1.9f, 0f);
            var marker = new SceneObject(quarry.Name + "View", markers);
            marker.Transform.Position = eye;
            marker.Transform.Rotation = MathX.Euler(8f, 0f, 0f);
            viewpoints[i] = marker;
        }
        return (animals, viewpoints);
    }

    private static (Text Name, Text Blurb) NamePlate(SceneObject panel)
    {
        var plate = MenuUi.Panel("NamePlate", panel, MenuUi.Bottom, new Vector2(0f, 170f), new Vector2(520f, 120f), MenuArt.Schemes[0].Accent);
        var name = MenuUi.Title("Name", plate, "", 48, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 20f), new Vector2(500f, 60f));
        var blurb = MenuUi.Label("Blurb", plate, "", 20, MenuArt.Pale, new Vector2(0f, -30f), new Vector2(500f, 30f));
        return (name, blurb);
    }

    private static void ShowName(int index, Text name, Text blurb)
    {
        var quarry = SafariScreen.Quarries[Math.Clamp(index, 0, SafariScreen.Quarries.Length - 1)];
        name.Value = quarry.Name;
        blurb.Value = quarry.Blurb;
    }
}
