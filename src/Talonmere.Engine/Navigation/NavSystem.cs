/*
 * Keeps one static list of navigation agents and steps the enabled ones in AfterUpdate, all with
 * the same delta time and ground terrain. Agents enter through Add, which also registers the
 * system with the engine, and leave through Remove. The terrain lookup is cached in static fields
 * that SceneUnloaded and Reset clear.
 */
namespace Talonmere.Engine;

/// <summary>Moves every live <see cref="NavAgent"/> once per frame, after the frame's behaviours ran.</summary>
internal sealed class NavSystem : IEngineSystem
{
    private static readonly NavSystem Instance = new();
    private static readonly List<NavAgent> Agents = new();
    private static Terrain? _ground;
    private static int _groundFrame = -1;

    internal static void EnsureRegistered() => EngineSystems.Register(Instance);

    internal static void Add(NavAgent agent)
    {
        EnsureRegistered();
        // A second entry would step the agent twice in one frame.
        if (!Agents.Contains(agent))
        {
            Agents.Add(agent);
        }
    }

    internal static void Remove(NavAgent agent) => Agents.Remove(agent);

    /// <summary>The terrain agents stand on: the baked one, else the scene's active terrain (looked up once a frame).</summary>
    internal static Terrain? GroundTerrain
    {
        get
        {
            var baked = NavMesh.BakedTerrain;
            if (baked is not null)
            {
                return baked;
            }
            // A null result is also kept until the next frame, while a terrain that dies mid-frame
            // is looked up again at once.
            if (_groundFrame != Time.FrameCount || (_ground is not null && !Component.Alive(_ground)))
            {
                _ground = Terrain.Active;
                _groundFrame = Time.FrameCount;
            }
            return _ground;
        }
    }

    public void AfterUpdate()
    {
        if (Agents.Count == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        var ground = GroundTerrain;
        // Count is read on each pass, so an agent appended during a Step still moves this frame.
        for (int i = 0; i < Agents.Count; i++)
        {
            var a = Agents[i];
            if (a.IsActiveAndEnabled)
            {
                a.Step(dt, ground);
            }
        }
    }

    /// <summary>
    /// Agents stay listed here, unlike in Reset, and leave only through Remove.
    /// </summary>
    public void SceneUnloaded()
    {
        NavMesh.Clear();
        _ground = null;
        _groundFrame = -1;
    }

    public void Reset()
    {
        Agents.Clear();
        NavMesh.Clear();
        _ground = null;
        _groundFrame = -1;
    }
}
