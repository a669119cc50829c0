/*
 * Builds one deer that walks a baked grid, blends between two clips and plays looping and one-shot
 * sounds, then checks that stepping it allocates nothing. Round drives 120 frames and runs twice:
 * once to warm up, then inside Allocations.AssertNone. The closing checks confirm the deer was
 * walking, running and audible, so the measured frames were not idle ones.
 */
using Talonmere.Tests;
using System.Numerics;

namespace Talonmere.Engine.Tests.Navigation;

/// <summary>Agents walking, clips fading and sounds playing allocate nothing per frame once running.</summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void SteadyFramesWithAgentsClipsAndSoundsDoNotAllocate()
    {
        var host = new HeadlessHost();
        var ground = new SceneObject("Ground").AddComponent<Terrain>();
        ground.Resolution = 65;
        ground.Size = 64f;
        ground.Heights = new float[65 * 65];
        EngineState.FlushCreations();
        NavMesh.Bake(ground, new[] { NavObstacle.Circle(new Vector3(32f, 0f, 32f), 3f) }, 1f, 40f);

        var deer = new SceneObject("Deer");
        deer.Transform.Position = new Vector3(5f, 0f, 32f);
        var agent = deer.AddComponent<NavAgent>();
        agent.Speed = 1f;
        // Both clips' bone tracks look for this name, so it must match theirs.
        new SceneObject("Leg", deer);
        var player = deer.AddComponent<ClipPlayer>();
        player.Clips.Add(new AnimationClip("walk", 1f, true, new BoneTrack("Leg", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 6f)))));
        player.Clips.Add(new AnimationClip("run", 0.5f, true, new BoneTrack("Leg", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 12f)))));
        var animator = deer.AddComponent<Animator>();
        var graph = new AnimatorGraph { DefaultState = "walk" };
        graph.States.Add(new AnimatorState("walk", "walk"));
        graph.States.Add(new AnimatorState("run", "run"));
        graph.Transitions.Add(new AnimatorTransition("walk", "run", 0.3f, AnimatorCondition.Greater("speed", 0.5f)));
        graph.Transitions.Add(new AnimatorTransition("run", "walk", 0.3f, AnimatorCondition.Less("speed", 0.5f)));
        animator.Graph = graph;
        var source = deer.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silence("steps", 0.25f);
        source.Loop = true;
        var bleat = AudioClip.Silence("bleat", 0.1f);
        EngineState.FlushCreations();
        source.Play();
        // At speed 1 the 54 m to the goal outlast both rounds' 240 frames, so the agent is still
        // walking throughout.
        agent.SetDestination(new Vector3(59f, 0f, 32f));

        void Round()
        {
            for (int i = 0; i < 120; i++)
            {
                // Integer division gives 0 for frames 0 to 19, 1 for 20 to 39 and so on, so the
                // speed keeps crossing the 0.5 threshold and both transitions run. Frames 100 to
                // 119 give 5 % 2 = 1, so a round ends in run.
                animator.SetFloat("speed", (i / 20) % 2, 0.05f, Time.DeltaTime);
                if (i % 10 == 0)
                {
                    source.PlayOneShot(bleat);
                }
                host.Step();
            }
        }

        // The first round fills the caches (bone lookups of each clip, the one-shot list); then it is measured.
        Round();
        Allocations.AssertNone(Round, "walking, running, blending and bleating");
        Assert.Equal("run", animator.CurrentState);
        Assert.True(agent.HasPath);
        Assert.True(deer.Transform.Position.X > 6f);
        Assert.True(AudioMixerView.Count >= 1);
    }
}
