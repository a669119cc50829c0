/*
 * Holds the registered animators and clip players in static lists, which they join and leave
 * through their registration hooks, and steps the active, enabled ones once per frame.
 */
namespace Talonmere.Engine;

/// <summary>Runs every animator, then samples every clip player, once per frame after the frame's behaviours.</summary>
internal sealed class AnimationSystem : IEngineSystem
{
    private static readonly AnimationSystem Instance = new();
    private static readonly List<ClipPlayer> Players = new();
    private static readonly List<Animator> Animators = new();

    internal static void Add(ClipPlayer p)
    {
        EngineSystems.Register(Instance);
        // A player listed twice would advance twice a frame, at double speed.
        if (!Players.Contains(p))
        {
            Players.Add(p);
        }
    }

    internal static void Remove(ClipPlayer p) => Players.Remove(p);

    internal static void Add(Animator a)
    {
        EngineSystems.Register(Instance);
        if (!Animators.Contains(a))
        {
            Animators.Add(a);
        }
    }

    internal static void Remove(Animator a) => Animators.Remove(a);

    public void AfterUpdate()
    {
        float dt = Time.DeltaTime;
        // Animators go first, so a clip started by a transition is advanced and posed in the same
        // frame.
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a.IsActiveAndEnabled)
            {
                a.Evaluate(dt);
            }
        }
        // Indexed because a clip event sent from Advance may add or remove players, which would
        // make a foreach throw.
        for (int i = 0; i < Players.Count; i++)
        {
            var p = Players[i];
            if (p.IsActiveAndEnabled)
            {
                p.Advance(dt);
            }
        }
    }

    public void Reset()
    {
        Players.Clear();
        Animators.Clear();
    }
}
