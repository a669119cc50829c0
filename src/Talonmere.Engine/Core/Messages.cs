/*
 * Calls a method by name on the behaviours of a scene object, and on its ancestors or descendants
 * when asked. The public methods walk the tree and hand each object to DeliverNoArg or Deliver,
 * which turn a behaviour's runtime type and the message name into a delegate and call it. The
 * first lookup of a pair goes through reflection and compiles an expression; later ones read a
 * static dictionary. Receiver counts add up on the way back to Report, which logs when a required
 * message reached nobody. The dictionaries have no lock, so sends must not run on several threads
 * at once.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Talonmere.Engine;

/// <summary>
/// Named messages: a method of that name is called on every behaviour of the receiving objects.
/// Methods are looked up once per type and name and called through cached delegates, so sending
/// does not allocate.
/// </summary>
public static class Messages
{
    /// <summary>
    /// A null value records that the type has no such method, so a miss is searched for by
    /// reflection just once.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Behaviour>?> NoArg = new();

    /// <summary>To <paramref name="target"/> and each of its ancestors.</summary>
    public static void SendUpward(SceneObject target, string message, bool requireReceiver = false)
    {
        int n = 0;
        // An inactive object adds 0 but does not end the walk: with an inactive target under an
        // active parent, the parent still gets the message.
        for (var o = target; o is not null; o = o.Parent)
        {
            n += DeliverNoArg(o, message);
        }
        Report(n, message, requireReceiver, target);
    }

    /// <summary>To <paramref name="target"/> and each of its ancestors, with an argument.</summary>
    public static void SendUpward<T>(SceneObject target, string message, T arg, bool requireReceiver = false)
    {
        int n = 0;
        for (var o = target; o is not null; o = o.Parent)
        {
            n += Deliver(o, message, arg);
        }
        Report(n, message, requireReceiver, target);
    }

    /// <summary>To <paramref name="target"/> and all of its descendants.</summary>
    public static void Broadcast(SceneObject target, string message, bool requireReceiver = false)
    {
        int n = BroadcastNoArg(target, message);
        Report(n, message, requireReceiver, target);
    }

    /// <summary>To <paramref name="target"/> and all of its descendants, with an argument.</summary>
    public static void Broadcast<T>(SceneObject target, string message, T arg, bool requireReceiver = false)
    {
        int n = BroadcastArg(target, message, arg);
        Report(n, message, requireReceiver, target);
    }

    /// <summary>To <paramref name="target"/> only.</summary>
    public static void Send(SceneObject target, string message, bool requireReceiver = false)
    {
        Report(DeliverNoArg(target, message), message, requireReceiver, target);
    }

    /// <summary>To <paramref name="target"/> only, with an argument.</summary>
    public static void Send<T>(SceneObject target, string message, T arg, bool requireReceiver = false)
    {
        Report(Deliver(target, message, arg), message, requireReceiver, target);
    }

    private static int BroadcastNoArg(SceneObject o, string message)
    {
        // An inactive object cuts off its whole subtree here, unlike the upward walk, which goes
        // on past it.
        if (!o.ActiveSelf)
        {
            return 0;
        }
        int n = DeliverNoArg(o, message);
        var children = o.Children;
        // Count is read again on each pass because a receiver may add or remove children while the
        // message is going out.
        for (int i = 0; i < children.Count; i++)
        {
            n += BroadcastNoArg(children[i], message);
        }
        return n;
    }

    private static int BroadcastArg<T>(SceneObject o, string message, T arg)
    {
        if (!o.ActiveSelf)
        {
            return 0;
        }
        int n = Deliver(o, message, arg);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            n += BroadcastArg(children[i], message, arg);
        }
        return n;
    }

    private static void Report(int receivers, string message, bool required, SceneObject target)
    {
        if (receivers == 0 && required)
        {
            Log.Error($"Message {message} sent to {target.Name} has no receiver.");
        }
    }

    private static int DeliverNoArg(SceneObject o, string message)
    {
        // Checked once per object, so a receiver that deactivates the object does not stop the
        // behaviours after it. IsRemoved is checked per behaviour, so one removed by an earlier
        // receiver is skipped.
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return 0;
        }
        int n = 0;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsRemoved)
            {
                continue;
            }
            var call = ResolveNoArg(b.GetType(), message);
            if (call is null)
            {
                continue;
            }
            // Counted before the call, so a receiver that throws still counts and Report does not
            // call the message unreceived.
            n++;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                // The exception ends here, so one failing behaviour does not keep the message from
                // the rest.
                SceneGraph.LogHookError(b, message, e);
            }
        }
        return n;
    }

    private static int Deliver<T>(SceneObject o, string message, T arg)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return 0;
        }
        int n = 0;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsRemoved)
            {
                continue;
            }
            var call = Table<T>.Resolve(b.GetType(), message);
            if (call is null)
            {
                continue;
            }
            n++;
            try
            {
                call(b, arg);
            }
            catch (Exception e)
            {
                SceneGraph.LogHookError(b, message, e);
            }
        }
        return n;
    }

    private static Action<Behaviour>? ResolveNoArg(Type type, string name)
    {
        var key = (type, name);
        if (NoArg.TryGetValue(key, out var cached))
        {
            return cached;
        }
        Action<Behaviour>? result = null;
        var m = FindMethod(type, name, null);
        if (m is not null)
        {
            var p = Expression.Parameter(typeof(Behaviour), "b");
            // The delegate takes a Behaviour, so the call casts to the concrete type first; the
            // cast holds because the key came from GetType on the same instance. A return value is
            // dropped.
            result = Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(p, type), m), p).Compile();
        }
        NoArg[key] = result;
        return result;
    }

    /// <summary>
    /// Searches from the most derived type down to the base, so the nearest declaration wins. A
    /// null argType matches parameterless methods only; otherwise the single parameter must accept
    /// argType: a string fits an object parameter, but an int does not fit a float.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        // DeclaredOnly with the walk over BaseType also finds private methods of base classes,
        // which GetMethods on the derived type leaves out.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (argType is null && ps.Length == 0)
                {
                    return m;
                }
                if (argType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType))
                {
                    return m;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Each T has its own Map. T is the type at the call site, not that of the value: a string sent
    /// as object does not match a method taking string.
    /// </summary>
    private static class Table<T>
    {
        private static readonly Dictionary<(Type, string), Action<Behaviour, T>?> Map = new();

        internal static Action<Behaviour, T>? Resolve(Type type, string name)
        {
            var key = (type, name);
            if (Map.TryGetValue(key, out var cached))
            {
                return cached;
            }
            Action<Behaviour, T>? result = null;
            // The whole type chain is tried with the argument first, so an inherited one-parameter
            // method wins over a parameterless one in the derived type.
            var m = FindMethod(type, name, typeof(T));
            if (m is not null)
            {
                var b = Expression.Parameter(typeof(Behaviour), "b");
                var a = Expression.Parameter(typeof(T), "a");
                // Expression.Call does not box by itself, so an int sent to an object parameter
                // needs the Convert.
                Expression arg = m.GetParameters()[0].ParameterType == typeof(T) ? a : Expression.Convert(a, m.GetParameters()[0].ParameterType);
                result = Expression.Lambda<Action<Behaviour, T>>(Expression.Call(Expression.Convert(b, type), m, arg), b, a).Compile();
            }
            else if (FindMethod(type, name, null) is { } noArg)
            {
                // A receiver without a parameter still gets the message.
                var b = Expression.Parameter(typeof(Behaviour), "b");
                // Unused in the body, but the lambda must have both parameters to match the
                // delegate type.
                var a = Expression.Parameter(typeof(T), "a");
                result = Expression.Lambda<Action<Behaviour, T>>(Expression.Call(Expression.Convert(b, type), noArg), b, a).Compile();
            }
            Map[key] = result;
            return result;
        }
    }
}
