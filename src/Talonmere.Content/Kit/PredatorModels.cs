using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// The kit's four-legged animals made ready for an animator: the predator with its lunging bite
/// ("attack", raising the "Attack" event at the snap of the jaws) and the graph behind "speed",
/// "gethit" and "attack"; and the patrol graph behind "StandPatrol", "CanWalk" and "CanTurn".
/// </summary>
public static class PredatorModels
{
    /// <summary>Length of one bite in seconds; the jaws close at <see cref="BiteAt"/> of it.</summary>
    public const float BiteLength = 1.1f;

    /// <summary>Fraction of the bite at which the "Attack" event is raised.</summary>
    public const float BiteAt = 0.45f;

    /// <summary>Adds the bite clip to a built animal (its clip player and body facts).</summary>
    public static AnimationClip AddBite(SceneObject animal)
    {
        var body = animal.FindChild("Body")!.Transform;
        var neck = animal.FindDescendant("Neck")!.Transform;
        var head = animal.FindDescendant("Head")!.Transform;
        float hc = body.LocalPosition.Y;
        var neckRest = neck.LocalRotation;
        var headRest = head.LocalRotation;
        const float T = BiteLength;
        const float Tau = MathF.Tau;
        // Crouch, lunge at the snap, recover.
        static float Lunge(float t) => MathF.Sin(MathF.PI * Math.Clamp((t - 0.2f) / 0.55f, 0f, 1f));
        static float Snap(float t) => MathF.Exp(-MathF.Pow((t - BiteAt * T) / 0.06f, 2f));
        var tracks = new List<BoneTrack>
        {
            new("Body", t => MathX.Euler(8f * Lunge(t), 0, 0), t => new Vector3(0, hc * (1f - 0.08f * Lunge(t)), 0.12f * hc * Lunge(t))),
            new("Body/Neck", t => neckRest * MathX.Euler(25f * Lunge(t), 0, 0)),
            new("Body/Neck/Head", t => headRest * MathX.Euler(-20f * Lunge(t) + 25f * Snap(t), 5f * MathF.Sin(Tau * t / T), 0)),
        };
        string[] legs = { "FL", "FR", "BL", "BR" };
        for (int i = 0; i < 4; i++)
        {
            float sign = i < 2 ? 1f : -1f;
            tracks.Add(new BoneTrack("Body/Leg" + legs[i], t => MathX.Euler(-sign * 18f * Lunge(t), 0, 0)));
            tracks.Add(new BoneTrack("Body/Leg" + legs[i] + "/Lower" + legs[i], t => MathX.Euler(20f * Lunge(t), 0, 0)));
        }
        var clip = new AnimationClip("attack", T, true, tracks.ToArray());
        clip.Events.Add((BiteAt * T, "Attack"));
        animal.GetComponent<ClipPlayer>()!.Clips.Add(clip);
        animal.GetComponent<AnimalBody>()?.Clips.Add(clip);
        return clip;
    }

    /// <summary>
    /// The predator's graph: standing, walking and running by "speed" (its velocity over its walking
    /// speed), the bite while "attack" is set, and a flinch for the frame "gethit" is up.
    /// </summary>
    public static AnimatorGraph PredatorGraph()
    {
        var g = new AnimatorGraph { DefaultState = "idle" };
        g.States.Add(new AnimatorState("idle", "idle"));
        g.States.Add(new AnimatorState("walk", "walk"));
        g.States.Add(new AnimatorState("run", "run"));
        g.States.Add(new AnimatorState("attack", "attack"));
        g.States.Add(new AnimatorState("getHit", "getHit"));
        g.Parameters.Add(new AnimatorParameter("speed", AnimatorParameterType.Float));
        g.Parameters.Add(new AnimatorParameter("gethit", AnimatorParameterType.Bool));
        g.Parameters.Add(new AnimatorParameter("attack", AnimatorParameterType.Bool));
        g.Transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, "getHit", 0.1f, AnimatorCondition.Bool("gethit")));
        g.Transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, "attack", 0.15f, AnimatorCondition.Bool("attack"), AnimatorCondition.Bool("gethit", false)));
        g.Transitions.Add(new AnimatorTransition("getHit", "idle", 0.2f) { HasExitTime = true, ExitTime = 1f });
        g.Transitions.Add(new AnimatorTransition("attack", "idle", 0.2f, AnimatorCondition.Bool("attack", false)));
        AddGaits(g, "speed", 0.1f, 1.6f);
        return g;
    }

    /// <summary>
    /// The patrol graph: walking while "StandPatrol" is set and the animal moves ("speed" above a
    /// crawl), standing otherwise; "CanWalk" breaks into a run and "CanTurn" stands to turn.
    /// </summary>
    public static AnimatorGraph PatrolGraph()
    {
        var g = new AnimatorGraph { DefaultState = "idle" };
        g.States.Add(new AnimatorState("idle", "idle"));
        g.States.Add(new AnimatorState("walk", "walk"));
        g.States.Add(new AnimatorState("run", "run"));
        g.Parameters.Add(new AnimatorParameter("StandPatrol", AnimatorParameterType.Bool));
        g.Parameters.Add(new AnimatorParameter("CanWalk", AnimatorParameterType.Bool));
        g.Parameters.Add(new AnimatorParameter("CanTurn", AnimatorParameterType.Bool));
        g.Parameters.Add(new AnimatorParameter("speed", AnimatorParameterType.Float));
        g.Transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, "run", 0.25f, AnimatorCondition.Bool("CanWalk"), AnimatorCondition.Greater("speed", 0.1f)));
        g.Transitions.Add(new AnimatorTransition(AnimatorTransition.AnyState, "idle", 0.3f, AnimatorCondition.Bool("CanTurn")));
        g.Transitions.Add(new AnimatorTransition("idle", "walk", 0.3f, AnimatorCondition.Bool("StandPatrol"), AnimatorCondition.Bool("CanTurn", false), AnimatorCondition.Greater("speed", 0.1f)));
        g.Transitions.Add(new AnimatorTransition("walk", "idle", 0.3f, AnimatorCondition.Less("speed", 0.1f)));
        g.Transitions.Add(new AnimatorTransition("walk", "idle", 0.3f, AnimatorCondition.Bool("StandPatrol", false)));
        g.Transitions.Add(new AnimatorTransition("run", "walk", 0.3f, AnimatorCondition.Bool("CanWalk", false)));
        return g;
    }

    private static void AddGaits(AnimatorGraph g, string speed, float walkAbove, float runAbove)
    {
        g.Transitions.Add(new AnimatorTransition("idle", "walk", 0.25f, AnimatorCondition.Greater(speed, walkAbove)));
        g.Transitions.Add(new AnimatorTransition("walk", "run", 0.25f, AnimatorCondition.Greater(speed, runAbove)));
        g.Transitions.Add(new AnimatorTransition("walk", "idle", 0.3f, AnimatorCondition.Less(speed, walkAbove)));
        g.Transitions.Add(new AnimatorTransition("run", "walk", 0.25f, AnimatorCondition.Less(speed, runAbove)));
    }
}
