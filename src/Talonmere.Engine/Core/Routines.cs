using System.Collections;

namespace Talonmere.Engine;

/// <summary>
/// What a timed routine can yield besides <c>null</c> (next frame). Instances are shared and read
/// at the moment they are yielded, so yield them straight away: <c>yield return Wait.Seconds(2f);</c>.
/// </summary>
public sealed class Wait
{
    internal enum Kind
    {
        Scaled,
        Real,
        Until,
    }

    private static readonly Wait SharedScaled = new(Kind.Scaled);
    private static readonly Wait SharedReal = new(Kind.Real);
    private static readonly Wait SharedUntil = new(Kind.Until);

    private Wait(Kind kind)
    {
        WaitKind = kind;
    }

    internal Kind WaitKind { get; }

    internal float Duration { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    /// <summary>Waits <paramref name="seconds"/> of scaled time (stalls while the time scale is 0).</summary>
    public static Wait Seconds(float seconds)
    {
        SharedScaled.Duration = seconds;
        return SharedScaled;
    }

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds)
    {
        SharedReal.Duration = seconds;
        return SharedReal;
    }

    /// <summary>Waits until <paramref name="condition"/> is true; it is tested once per frame.</summary>
    public static Wait Until(Func<bool> condition)
    {
        SharedUntil.Condition = condition;
        return SharedUntil;
    }
}

/// <summary>Something a routine can wait on; the routine resumes in the first frame it reports done.</summary>
public interface IWaitable
{
    /// <summary>True once the wait is over.</summary>
    bool IsDone { get; }
}

/// <summary>A running timed routine; returned by <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour Owner = null!;
    internal Wait.Kind? WaitKind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal IWaitable? Waitable;
    internal Routine? Inner;
    internal int LastStepFrame = -1;

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool Finished { get; internal set; }
}

/// <summary>The scheduler of timed routines.</summary>
internal static class Routines
{
    private static readonly List<Routine> Running = new();

    internal static int Count => Running.Count;

    internal static void Reset() => Running.Clear();

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine on inactive object {(owner.Owner?.Name ?? "?")} was not started.");
            r.Finished = true;
            return r;
        }
        r.Stack.Push(body);
        Running.Add(r);
        Step(r);
        return r;
    }

    internal static void Stop(Routine? r)
    {
        if (r is null)
        {
            return;
        }
        r.Finished = true;
    }

    internal static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            if (Running[i].Owner == owner)
            {
                Running[i].Finished = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; runs once per frame after the frame hooks.</summary>
    internal static void Run()
    {
        int frame = Time.FrameCount;
        int n = Running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = Running[i];
            if (r.Finished || r.LastStepFrame == frame)
            {
                continue;
            }
            if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Finished = true;
                continue;
            }
            if (IsDue(r))
            {
                Step(r);
            }
        }
        Running.RemoveAll(static r => r.Finished);
    }

    private static bool IsDue(Routine r)
    {
        if (r.Inner is not null)
        {
            return r.Inner.Finished;
        }
        if (r.Waitable is not null)
        {
            return r.Waitable.IsDone;
        }
        switch (r.WaitKind)
        {
            case Wait.Kind.Scaled:
                return Time.TimeSinceStart >= r.ResumeAt;
            case Wait.Kind.Real:
                return Time.RealTimeSinceStart >= r.ResumeAt;
            case Wait.Kind.Until:
                try
                {
                    return r.Condition is null || r.Condition();
                }
                catch (Exception e)
                {
                    SceneGraph.LogHookError(r.Owner, "routine condition", e);
                    r.Finished = true;
                    return false;
                }
            default:
                return true;
        }
    }

    private static void Step(Routine r)
    {
        r.LastStepFrame = Time.FrameCount;
        r.WaitKind = null;
        r.Condition = null;
        r.Waitable = null;
        r.Inner = null;
        while (r.Stack.Count > 0)
        {
            if (r.Finished)
            {
                return;
            }
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                SceneGraph.LogHookError(r.Owner, "routine", e);
                r.Finished = true;
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    r.WaitKind = w.WaitKind;
                    if (w.WaitKind == Wait.Kind.Scaled)
                    {
                        r.ResumeAt = Time.TimeSinceStart + w.Duration;
                    }
                    else if (w.WaitKind == Wait.Kind.Real)
                    {
                        r.ResumeAt = Time.RealTimeSinceStart + w.Duration;
                    }
                    else
                    {
                        r.Condition = w.Condition;
                        if (r.Condition is null || r.Condition())
                        {
                            // Already true: resume on the next frame, as any other wait.
                            r.Condition = null;
                            r.WaitKind = null;
                        }
                    }
                    return;
                case IWaitable waitable:
                    r.Waitable = waitable;
                    return;
                case Routine inner:
                    r.Inner = inner;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        r.Finished = true;
    }
}
