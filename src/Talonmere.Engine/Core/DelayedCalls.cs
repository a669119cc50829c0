/*
 * Keeps a list of pending calls to parameterless void methods, found by name, and fires each once
 * Time.TimeSinceStart reaches its due time. Schedule resolves the name to a compiled delegate and
 * appends an entry; the host's frame runs Run after the routines. Cancel only marks entries and
 * Run removes the marked ones last, so indexes stay valid while a running call schedules or
 * cancels others.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Talonmere.Engine;

/// <summary>Delayed calls by method name on scaled time; cancelled when their behaviour is destroyed.</summary>
internal static class DelayedCalls
{
    private struct Entry
    {
        public Behaviour Target;
        public string Method;
        public Action<Behaviour> Call;
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less means a single call (CallLater passes -1).
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    private static readonly List<Entry> Pending = new();
    /// <summary>
    /// Failed lookups are cached too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Cache = new();

    internal static void Reset() => Pending.Clear();

    internal static void Schedule(Behaviour target, string method, float seconds, float interval)
    {
        var call = Resolve(target.GetType(), method);
        if (call is null)
        {
            Log.Error($"{target.GetType().Name} has no method {method} to call later.");
            return;
        }
        Pending.Add(new Entry { Target = target, Method = method, Call = call, Due = Time.TimeSinceStart + Math.Max(0f, seconds), Interval = interval });
    }

    internal static void Cancel(Behaviour target, string? method)
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            var e = Pending[i];
            if (e.Target == target && (method is null || e.Method == method))
            {
                e.Cancelled = true;
                // Entry is a struct, so the changed copy must be written back.
                Pending[i] = e;
            }
        }
    }

    internal static bool IsPending(Behaviour target, string method)
    {
        foreach (var e in Pending)
        {
            if (!e.Cancelled && e.Target == target && e.Method == method)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs every call that is due; calls scheduled now run on a later frame.</summary>
    internal static void Run()
    {
        double now = Time.TimeSinceStart;
        // Fixing the count first leaves entries added by the calls below for a later frame.
        int n = Pending.Count;
        for (int i = 0; i < n; i++)
        {
            var e = Pending[i];
            if (e.Cancelled || now < e.Due)
            {
                continue;
            }
            if (!e.Target.IsAlive)
            {
                e.Cancelled = true;
                Pending[i] = e;
                continue;
            }
            if (e.Interval > 0f)
            {
                // Counted from now, not from the old due time: due at 2.0 with interval 0.5 but
                // run at 2.1, it is next due at 2.6, so a long frame causes one call, not a burst.
                e.Due = now + e.Interval;
            }
            else
            {
                e.Cancelled = true;
            }
            // Stored before the call, so a Cancel made inside it is not overwritten and a throwing
            // repeat keeps its next due time.
            Pending[i] = e;
            try
            {
                e.Call(e.Target);
            }
            catch (Exception ex)
            {
                SceneGraph.LogHookError(e.Target, e.Method, ex);
            }
        }
        Pending.RemoveAll(static e => e.Cancelled);
    }

    private static Action<Behaviour>? Resolve(Type type, string method) => Cache.GetOrAdd((type, method), static key =>
    {
        var (t, name) = key;
        // Walks from the most derived type up, because DeclaredOnly lookups are what reach private
        // methods of base classes.
        for (var tt = t; tt is not null; tt = tt.BaseType)
        {
            var m = tt.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                var p = System.Linq.Expressions.Expression.Parameter(typeof(Behaviour), "b");
                var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(p, t), m);
                return System.Linq.Expressions.Expression.Lambda<Action<Behaviour>>(body, p).Compile();
            }
        }
        return null;
    });
}
