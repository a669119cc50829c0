/*
 * Checks that a TimedStep polled from OnFrame resumes in the same frames as Wait.Seconds in a
 * routine. TwoWaits runs both side by side: Begin starts them together, then Body and OnFrame each
 * note the frame count at both stages for the tests to compare. Further tests cover a zero time
 * scale, a disabled object and allocation.
 */
using Talonmere.Tests;
using System.Collections;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

/// <summary>Two waits in a row, once as a routine and once as a timed step, noting the frame each stage resumes in.</summary>
internal sealed class TwoWaits : Behaviour
{
    public float First;
    public float Second;
    public readonly List<int> RoutineFrames = new();
    public readonly List<int> StepFrames = new();
    /// <summary>
    /// Must not be readonly: it is a value type used without being assigned, and Wait would then
    /// change only a copy.
    /// </summary>
    private TimedStep _step;

    public void Begin()
    {
        StartRoutine(Body());
        _step.Wait(1, First);
    }

    private IEnumerator Body()
    {
        yield return Wait.Seconds(First);
        RoutineFrames.Add(Time.FrameCount);
        yield return Wait.Seconds(Second);
        RoutineFrames.Add(Time.FrameCount);
    }

    protected internal override void OnFrame()
    {
        if (!_step.Due)
        {
            return;
        }
        StepFrames.Add(Time.FrameCount);
        if (_step.Stage == 1)
        {
            // Set in the very frame that found the first wait due, as Body reaches its second
            // yield in the frame it resumes.
            _step.Wait(2, Second);
        }
        else
        {
            _step.Clear();
        }
    }

    protected internal override void OnDisabled() => _step.Clear();

    public bool Idle => _step.Idle;
}

public class TimedStepTests
{
    [Theory]
    [InlineData(0f, 0f)]     // a zero wait still resumes a frame later, never in the frame it was set
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.31f, 0.05f)]
    public void A_timed_step_resumes_in_the_same_frames_as_a_routine_wait(float first, float second)
    {
        var host = new HeadlessHost(1f / 60f);
        var w = new SceneObject("w").AddComponent<TwoWaits>();
        w.First = first;
        w.Second = second;
        host.Step();
        w.Begin();
        host.RunSeconds(1.5f);
        Assert.Equal(2, w.RoutineFrames.Count);
        Assert.Equal(w.RoutineFrames, w.StepFrames);
        Assert.True(w.Idle);
    }

    [Fact]
    public void A_timed_step_stalls_at_time_scale_zero_and_stops_with_its_object()
    {
        var host = new HeadlessHost(0.05f);
        var w = new SceneObject("w").AddComponent<TwoWaits>();
        w.First = 0.2f;
        w.Second = 0.2f;
        host.Step();
        w.Begin();
        Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Empty(w.StepFrames);
        Time.TimeScale = 1f;
        // At 0.05 s a frame this is about six frames: the first 0.2 s wait ends, but the second,
        // due at about 0.4 s, does not.
        host.RunSeconds(0.3f);
        Assert.Single(w.StepFrames);

        w.SceneObject.SetActive(false);
        Assert.True(w.Idle);
        w.SceneObject.SetActive(true);
        // Far longer than what was left of the second wait, so a step that survived the disabling
        // would add a second entry.
        host.RunSeconds(1f);
        Assert.Single(w.StepFrames);
    }

    [Fact]
    public void Waiting_and_asking_allocate_nothing()
    {
        _ = new HeadlessHost();
        var step = new TimedStep();
        step.Wait(1, 0f);
        _ = step.Due;
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                step.Wait(1 + i % 3, 0.01f * i);
                if (step.Due)
                {
                    step.Clear();
                }
            }
        }, "waiting and clearing");
    }
}
