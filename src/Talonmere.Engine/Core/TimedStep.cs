namespace Talonmere.Engine;

/// <summary>
/// One step of a behaviour's timed sequence, kept as a stage number and a resume time on scaled
/// time: the allocation-free counterpart of a routine's <c>yield return Wait.Seconds(s)</c> for
/// sequences that run on every shot or every frame. Stage 0 is idle. The owner asks
/// <see cref="Due"/> in its frame hook and moves on to the next stage with <see cref="Wait"/>.
/// Like a routine's wait it never comes due in the frame it was set, it stalls while the time
/// scale is 0, and it is the owner's to <see cref="Clear"/> when its object is deactivated (as
/// routines stop then).
/// </summary>
public struct TimedStep
{
    private int _stage;
    private double _resumeAt;
    private int _frame;

    /// <summary>Current stage; 0 when idle.</summary>
    public readonly int Stage => _stage;

    /// <summary>Scaled time at which the current stage comes due.</summary>
    public readonly double ResumeAt => _resumeAt;

    /// <summary>Whether no stage is waiting.</summary>
    public readonly bool Idle => _stage == 0;

    /// <summary>Whether the wait is over: a stage is set, its time has come and a frame has passed since it was set.</summary>
    public readonly bool Due => _stage > 0 && Time.FrameCount > _frame && Time.TimeSinceStart >= _resumeAt;

    /// <summary>Waits <paramref name="seconds"/> of scaled time, then comes due at <paramref name="stage"/> (1 or more).</summary>
    public void Wait(int stage, float seconds)
    {
        _stage = Math.Max(1, stage);
        _resumeAt = Time.TimeSinceStart + seconds;
        _frame = Time.FrameCount;
    }

    /// <summary>Stops the sequence: the step becomes idle.</summary>
    public void Clear() => _stage = 0;
}
