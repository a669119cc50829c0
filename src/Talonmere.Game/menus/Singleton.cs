using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Keeps exactly one live, scene-surviving instance of <typeparamref name="T"/>. The first instance
/// created registers itself and is kept across scene loads; any later copy removes its whole object
/// on creation. <see cref="Instance"/> never creates anything.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    protected static T? _instance;

    static Singleton()
    {
        // A fresh engine (a new host) starts without a registered instance.
        EngineSystems.Register(new InstanceReset());
    }

    /// <summary>The registered instance, or null before the first one was created.</summary>
    public static T? Instance => _instance;

    protected override void OnCreate()
    {
        if (Alive(_instance) && _instance != this)
        {
            // A copy placed in a later scene: it never runs a frame and leaves with all its children.
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
        SceneObject.KeepAcrossLoads();
    }

    private sealed class InstanceReset : IEngineSystem
    {
        public void Reset() => _instance = null;
    }
}
