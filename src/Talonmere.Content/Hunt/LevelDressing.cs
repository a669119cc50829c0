using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Content.Menus;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The sound and light dressing of a hunting scene: the birdsong that loops as the level's music
/// (following the music switch and volume), the effects volume on every sound the player, the guns
/// and the animals make, and a flickering lantern by the start points.
/// </summary>
public static class LevelDressing
{
    /// <summary>Dresses the scene around <paramref name="player"/>; <paramref name="templates"/> are the animals the level spawns.</summary>
    public static void Build(EnvironmentInfo world, SceneObject player, Vector3 start, IEnumerable<SceneObject> templates)
    {
        var music = new SceneObject("LevelMusic");
        var source = music.AddComponent<AudioSource>();
        source.Clip = Sounds.Get("birdsong");
        source.Volume = DataCentre.MUSIC;
        music.AddComponent<AudioPlaying>();
        music.AddComponent<BGMUSICForBIRDSCRIPT>();

        EffectsVolume(player);
        foreach (var template in templates)
        {
            EffectsVolume(template);
        }
        // Just off the start line, to one side, where it does not stand in a shot.
        MenuDiorama.Lantern(world, start + new Vector3(-4.5f, 0f, 2.5f));
    }

    /// <summary>Gives every object under <paramref name="root"/> that makes sounds the effects volume.</summary>
    private static void EffectsVolume(SceneObject root)
    {
        foreach (var source in root.GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            var owner = source.SceneObject;
            if (owner.GetComponent<SOUNDScript>() is null)
            {
                owner.AddComponent<SOUNDScript>();
            }
        }
    }
}
