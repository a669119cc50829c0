namespace Talonmere.Engine;

/// <summary>
/// The frame loop shared by the desktop and the tests. One frame runs, in order: input; creation
/// hooks of new objects; <see cref="Behaviour.OnStart"/> of behaviours that have not started;
/// <see cref="Behaviour.OnFrame"/>; routines and delayed calls that are due; fixed physics steps
/// and contacts; <see cref="Behaviour.OnLateFrame"/>; engine systems' frame end; destruction;
/// pending scene loads; the preferences flush. Drawing (desktop only) follows.
/// </summary>
public class Host
{
    private float _fixedAccumulator;

    /// <summary>Most fixed steps run in one frame; a longer frame lets physics fall behind instead of stalling.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Creates a host; with <paramref name="reset"/> every engine state starts afresh.</summary>
    public Host(bool reset = true)
    {
        if (reset)
        {
            EngineState.Reset();
        }
    }

    /// <summary>Raised after each frame's logic, before drawing.</summary>
    public event Action? FrameFinished;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real seconds.</summary>
    public void RunFrame(float realSeconds)
    {
        // Objects made between frames (scene setup, tests) belong to the previous frame, so they
        // start in this one.
        SceneGraph.FlushCreations();
        Time.Advance(realSeconds);
        Input.BeginFrame();
        EngineSystems.FrameBegin();
        SceneGraph.RunStarts();
        SceneGraph.FlushCreations();
        SceneGraph.RunFrames();
        SceneGraph.FlushCreations();
        Routines.Run();
        DelayedCalls.Run();
        SceneGraph.RunDelayedDestroys();
        SceneGraph.FlushCreations();
        EngineSystems.AfterUpdate();
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            EngineSystems.FixedStep(Time.FixedDeltaTime);
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame)
        {
            _fixedAccumulator = 0f;
        }
        SceneGraph.RunLateFrames();
        SceneGraph.FlushCreations();
        EngineSystems.FrameEnd();
        SceneGraph.ProcessDestroys();
        Scenes.ProcessPending();
        Prefs.Save();
        Input.EndFrame();
        FrameFinished?.Invoke();
    }
}

/// <summary>Engine-wide reset and queries used by hosts and tests.</summary>
public static class EngineState
{
    /// <summary>Clears the scene, routines, delayed calls, pending loads, time and input.</summary>
    public static void Reset()
    {
        SceneGraph.Reset();
        Routines.Reset();
        DelayedCalls.Reset();
        Scenes.Reset();
        Time.Reset();
        Input.Reset();
        Application.Reset();
        EngineSystems.Reset();
        Camera.ForgetAll();
        ScreenCapture.Reset();
    }

    /// <summary>Number of live objects in the scene (including inactive ones).</summary>
    public static int ObjectCount => SceneGraph.ObjectCount;

    /// <summary>Number of running routines.</summary>
    public static int RoutineCount => Routines.Count;

    /// <summary>Every live object in the scene, in creation order (inactive included).</summary>
    public static IReadOnlyList<SceneObject> Objects => SceneGraph.AllObjects;

    /// <summary>Every live component in the scene (inactive included), for systems that draw or simulate them.</summary>
    public static IReadOnlyList<Component> Components => SceneGraph.Components;

    /// <summary>Adds every live component of type <typeparamref name="T"/> on active objects to <paramref name="results"/> without allocating.</summary>
    public static void FindAll<T>(List<T> results) where T : class => SceneGraph.FindObjectsOfType(results);

    /// <summary>The tag index's list of active objects with <paramref name="tag"/>; valid until the scene changes.</summary>
    public static IReadOnlyList<SceneObject> Tagged(string tag) => SceneGraph.TaggedView(tag);

    /// <summary>Delivers a physics contact to the behaviours of <paramref name="target"/>.</summary>
    public static void DeliverContact(SceneObject target, SceneObject other) => SceneGraph.DeliverContact(target, other);

    /// <summary>Runs pending creation hooks now (after building objects outside a frame).</summary>
    public static void FlushCreations() => SceneGraph.FlushCreations();
}

/// <summary>The application: quitting and platform-wide requests.</summary>
public static class Application
{
    /// <summary>True once something asked the game to quit.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised when quitting is asked for.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Log.Info("Quit requested.");
        Quitting?.Invoke();
    }

    internal static void Reset() => QuitRequested = false;
}

/// <summary>
/// A host without a window: runs frames of a fixed length, with input written by a script
/// before each frame.
/// </summary>
public sealed class HeadlessHost : Host
{
    /// <summary>Creates a headless host with the given frame length in real seconds.</summary>
    public HeadlessHost(float frameSeconds = 1f / 60f, bool reset = true)
        : base(reset)
    {
        FrameSeconds = frameSeconds;
    }

    /// <summary>Real seconds per frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Called before each frame with the number of the coming frame, to write input.</summary>
    public Action<int>? Script { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Script?.Invoke(Time.FrameCount + 1);
        RunFrame(FrameSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames covering <paramref name="realSeconds"/> of real time.</summary>
    public void RunSeconds(float realSeconds)
    {
        int frames = (int)MathF.Ceiling(realSeconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxRealSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds)
    {
        int max = (int)MathF.Ceiling(maxRealSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Loads a scene at once, as the desktop does on start-up.</summary>
    public void Load(string scene) => Scenes.LoadNow(scene);
}
