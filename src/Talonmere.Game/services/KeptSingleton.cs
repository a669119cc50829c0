using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A <see cref="Singleton{T}"/> whose <see cref="Instance"/>, while none is registered, takes the
/// first one found in the scene and keeps it across scene loads from then on.
/// </summary>
public abstract class KeptSingleton<T> : Singleton<T> where T : KeptSingleton<T>
{
    /// <summary>The registered instance, or the first one in the scene; null when there is none.</summary>
    public static new T? Instance
    {
        get
        {
            if (!Alive(_instance))
            {
                _instance = FindObjectOfType<T>();
                _instance?.SceneObject.KeepAcrossLoads();
            }
            return _instance;
        }
    }
}
