namespace Talonmere.Engine;

/// <summary>
/// A service that takes part in the frame loop (physics, navigation, audio...). Every hook is
/// optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Right after the frame's input was read, before any behaviour hook (UI routing).</summary>
    void FrameBegin()
    {
    }

    /// <summary>After the frame hooks, routines and delayed calls (agents, animation, audio clocks).</summary>
    void AfterUpdate()
    {
    }

    /// <summary>One fixed step of <paramref name="dt"/> scaled seconds.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After the late-frame hooks, before destruction.</summary>
    void FrameEnd()
    {
    }

    /// <summary>The loaded scene's objects have just been destroyed.</summary>
    void SceneUnloaded()
    {
    }

    /// <summary>A new scene was built and created.</summary>
    void SceneLoaded()
    {
    }

    /// <summary>The engine is being reset (tests, a new host).</summary>
    void Reset()
    {
    }
}

/// <summary>The registered engine systems, called in registration order.</summary>
public static class EngineSystems
{
    private static readonly List<IEngineSystem> Systems = new();

    /// <summary>Adds a system once.</summary>
    public static void Register(IEngineSystem system)
    {
        if (!Systems.Contains(system))
        {
            Systems.Add(system);
        }
    }

    internal static void FrameBegin()
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].FrameBegin();
        }
    }

    internal static void AfterUpdate()
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].AfterUpdate();
        }
    }

    internal static void FixedStep(float dt)
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].FixedStep(dt);
        }
    }

    internal static void FrameEnd()
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].FrameEnd();
        }
    }

    internal static void SceneUnloaded()
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].SceneUnloaded();
        }
    }

    internal static void SceneLoaded()
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].SceneLoaded();
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            Systems[i].Reset();
        }
    }
}
