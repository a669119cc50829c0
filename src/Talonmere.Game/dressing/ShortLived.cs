using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>A brief effect that removes itself after <see cref="lifetime"/> seconds.</summary>
public sealed class ShortLived : Behaviour
{
    /// <summary>Seconds before the object goes.</summary>
    public float lifetime = 1.5f;

    protected override void OnStart() => Destroy(SceneObject, lifetime);
}
