using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Talonmere.Engine;

namespace Talonmere.Desktop;

/// <summary>
/// Compiles the game's code on a background thread while the splash screen and the menus show,
/// so the first level's loading does not wait for the just-in-time compiler: its builders, the
/// physics and the behaviours run several times slower the first time they are called otherwise.
/// Nothing of the game runs here; only methods are compiled.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>The assemblies whose code a level's loading runs.</summary>
    private static readonly string[] Assemblies = ["Talonmere.Engine", "Talonmere.Game", "Talonmere.Content", "Talonmere", "Jitter2"];

    private static volatile bool _running;
    private sealed record Outcome(LogLevel Level, string Text);

    private static volatile Outcome? _outcome;

    /// <summary>Whether the compiling is still going on.</summary>
    public static bool Running => _running;

    /// <summary>
    /// Writes how the compiling went, once, when it is over; called by the drawing thread, since
    /// the log is written from that thread only.
    /// </summary>
    public static void LogWhenDone()
    {
        if (_outcome is { } outcome)
        {
            _outcome = null;
            Log.Write(outcome.Level, outcome.Text);
        }
    }

    /// <summary>Starts compiling on a thread of its own, below the game's priority.</summary>
    public static void Start()
    {
        if (_running)
        {
            return;
        }
        _running = true;
        var thread = new Thread(CompileAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        thread.Start();
    }

    private static void CompileAll()
    {
        long started = Stopwatch.GetTimestamp();
        int compiled = 0;
        int failed = 0;
        try
        {
            foreach (var name in Assemblies)
            {
                var assembly = Load(name);
                if (assembly is null)
                {
                    continue;
                }
                foreach (var type in Types(assembly))
                {
                    CompileType(type, ref compiled, ref failed);
                }
            }
            _outcome = new Outcome(LogLevel.Info, $"Compiled {compiled} methods ahead of use in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms ({failed} left to compile on first use).");
        }
        catch (Exception e)
        {
            // Only the head start is lost: the code compiles on first use as usual.
            _outcome = new Outcome(LogLevel.Warning, $"Compiling the game's code ahead of use stopped: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _running = false;
        }
    }

    private static Assembly? Load(string name)
    {
        try
        {
            return Assembly.Load(name);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    /// <summary>Every method and constructor with a body of a non-generic type; generic ones compile per use.</summary>
    private static void CompileType(Type type, ref int compiled, ref int failed)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(All))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
            {
                Prepare(method.MethodHandle, ref compiled, ref failed);
            }
        }
        foreach (var ctor in type.GetConstructors(All))
        {
            if (!ctor.IsStatic && ctor.GetMethodBody() is not null)
            {
                Prepare(ctor.MethodHandle, ref compiled, ref failed);
            }
        }
    }

    private static void Prepare(RuntimeMethodHandle handle, ref int compiled, ref int failed)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
            compiled++;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException or MissingMemberException or FileNotFoundException or FileLoadException)
        {
            failed++;
        }
    }
}
