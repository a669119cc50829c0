using System.Collections;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The animal screen (scene "AnimalSelection"): pages through the stag, fox, bear and wolf, storing
/// the one shown under "index", while this camera glides to the shown animal's viewpoint.
/// </summary>
public class SelectAnimal : Behaviour
{
    public SceneObject? stag;
    public SceneObject? fox;
    public SceneObject? bear;
    public SceneObject? wolf;
    public int index_;

    /// <summary>The preferences key of the chosen animal.</summary>
    public const string IndexKey = "index";

    /// <summary>Share of the way to the viewpoint covered each frame.</summary>
    private const float Glide = 0.1f;

    protected override void OnStart()
    {
        Platform.SetSleepTimeout(Platform.NeverSleep);
        Time.TimeScale = 1f;
        index_ = 0;
    }

    /// <summary>The camera turns to the stag marker's rotation over the first second and glides toward the shown animal.</summary>
    protected override void OnFrame()
    {
        Time.TimeScale = 1f;
        var marker = index_ switch
        {
            0 => stag,
            1 => fox,
            2 => bear,
            3 => wolf,
            _ => null,
        };
        if (marker is not null && !marker.IsDestroyed)
        {
            var facing = stag is not null && !stag.IsDestroyed ? stag.Transform.Rotation : Transform.Rotation;
            float t = MathF.Min(Time.time, 1f);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, facing, t));
            Transform.Position = Vector3.Lerp(Transform.Position, marker.Transform.Position, Glide);
        }
        SceneScreens.ApplyMusicSwitch(SceneObject);
    }

    /// <summary>The next animal, wrapping from the wolf to the stag.</summary>
    public void Right()
    {
        index_ = index_ >= 3 ? 0 : index_ + 1;
        Prefs.SetInt(IndexKey, index_);
    }

    /// <summary>The previous animal, wrapping from the stag to the wolf.</summary>
    public void Left()
    {
        index_ = index_ <= 0 ? 3 : index_ - 1;
        Prefs.SetInt(IndexKey, index_);
    }

    public void next() => StartRoutine(Load("LevelSelection"));

    public void Back() => StartRoutine(Load("Menu"));

    public IEnumerator Load(string levelName) => SceneScreens.Load(levelName);
}
