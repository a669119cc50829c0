using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The sound and light dressing of a hunting scene: the birdsong that loops as the level's music
/// (following the music switch and volume) and the effects volume on every sound the player, the
/// guns and the animals make. It draws nothing from the random source, so a seeded hunt plays the same.
/// </summary>
public static class LevelDressing
{
    /// <summary>Dresses the scene around <paramref name="player"/>; <paramref name="templates"/> are the animals the level spawns.</summary>
    public static void Build(SceneObject player, IEnumerable<SceneObject> templates)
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
    }

    /// <summary>Gives every object under <paramref name="root"/> that makes sounds the effects volume.</summary>
    internal static void EffectsVolume(SceneObject root)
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
