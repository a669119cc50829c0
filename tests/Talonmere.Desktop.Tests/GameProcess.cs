using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>The outcome of one run of the game executable.</summary>
public sealed record GameRun(int ExitCode, string Output, bool TimedOut);

/// <summary>Starts the built game executable (Talonmere.dll beside the desktop project's output).</summary>
public static class GameProcess
{
    /// <summary>The built game, for the configuration these tests were built in.</summary>
    public static string ExecutablePath
    {
        get
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
            // tests/Talonmere.Desktop.Tests/bin/<Config>/<tfm>/
            string tfm = baseDir.Name;
            string config = baseDir.Parent!.Name;
            var root = baseDir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "src", "Talonmere.Desktop", "bin", config, tfm, "Talonmere.dll");
        }
    }

    /// <summary>Runs the game with <paramref name="args"/>; the environment gets <paramref name="env"/> on top.</summary>
    public static GameRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(ExecutablePath)!,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                psi.Environment[k] = v;
            }
        }
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            // The sound library reports a missing card at length; keep everything else.
            if (e.Data is not null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal))
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new GameRun(-1, output.ToString(), true);
        }
        p.WaitForExit();
        lock (output)
        {
            return new GameRun(p.ExitCode, output.ToString(), false);
        }
    }
}

/// <summary>
/// A display for the game's window: the session's own when DISPLAY is set, else a virtual
/// screen (Xvfb) started for the tests and ended with them.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? _xvfb;

    private VirtualScreen(string? display, Process? xvfb, bool software, string? reason)
    {
        Display = display;
        _xvfb = xvfb;
        Software = software;
        UnavailableReason = reason;
    }

    /// <summary>The X display to use, or null when none could be had.</summary>
    public string? Display { get; }

    /// <summary>Whether drawing goes through software OpenGL (the virtual screen has no GPU).</summary>
    public bool Software { get; }

    /// <summary>Why there is no display, when <see cref="Display"/> is null.</summary>
    public string? UnavailableReason { get; }

    /// <summary>The environment the game needs to draw on this screen.</summary>
    public Dictionary<string, string> Environment
    {
        get
        {
            var env = new Dictionary<string, string>();
            if (Display is not null)
            {
                env["DISPLAY"] = Display;
            }
            if (Software)
            {
                env["LIBGL_ALWAYS_SOFTWARE"] = "1";
            }
            return env;
        }
    }

    public static VirtualScreen Open()
    {
        var existing = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new VirtualScreen(existing, null, System.Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1", null);
        }
        if (!OperatingSystem.IsLinux())
        {
            return new VirtualScreen(null, null, false, "no DISPLAY is set and virtual screens are only started on Linux");
        }
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return new VirtualScreen(null, null, false, "no DISPLAY is set and Xvfb is not installed");
        }
        for (int n = 90 + System.Environment.ProcessId % 50; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Under a time limit, so a test run that dies cannot leave the screen behind for long;
            // `timeout` passes our polite stop on to the server.
            if (File.Exists("/usr/bin/timeout"))
            {
                psi.FileName = "/usr/bin/timeout";
                psi.ArgumentList.Add("900");
                psi.ArgumentList.Add(xvfb);
            }
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }
            var p = Process.Start(psi);
            if (p is null)
            {
                continue;
            }
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new VirtualScreen($":{n}", p, true, null);
                }
                Thread.Sleep(50);
            }
            Stop(p);
        }
        return new VirtualScreen(null, null, false, "Xvfb did not start on any free display number");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // A polite end lets Xvfb remove its lock and socket files.
                SendSignal(p.Id, 15);
                if (!p.WaitForExit(3000))
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit(2000);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
        p.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
        }
    }
}

/// <summary>The virtual screen shared by the window tests of one class.</summary>
public sealed class ScreenFixture : IDisposable
{
    public VirtualScreen Screen { get; } = VirtualScreen.Open();

    /// <summary>
    /// Stops a window test that has no display: a failure on the build server (CI=true), where the
    /// window tests must run, and a skip anywhere else.
    /// </summary>
    public void RequireDisplay()
    {
        if (Screen.Display is null)
        {
            Unavailable(Screen.UnavailableReason + ".");
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Opens a hidden raylib window of this process on the virtual screen (or stops the test as <see cref="RequireDisplay"/> does).</summary>
    public void OpenHiddenWindow(int width, int height, string title) => OpenWindow(width, height, title, Raylib_cs.ConfigFlags.HiddenWindow);

    /// <summary>Opens a window of the test's own process on the class's screen, or stops the test as <see cref="Unavailable"/> does.</summary>
    public void OpenWindow(int width, int height, string title, Raylib_cs.ConfigFlags flags)
    {
        RequireDisplay();
        // The window library reads the process's own environment, which .NET's copy does not reach.
        foreach (var (k, v) in Screen.Environment)
        {
            SetNativeEnvironment(k, v, 1);
        }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Unavailable("no OpenGL window could be opened.");
        }
    }

    /// <summary>Opens a visible window as the renderer draws into, and gives the engine its size.</summary>
    public void OpenWorldWindow(int width, int height, string title)
    {
        OpenWindow(width, height, title, 0);
        Talonmere.Engine.Screen.Width = width;
        Talonmere.Engine.Screen.Height = height;
    }

    /// <summary>Stops a window test whose window or device could not be had: a failure when CI=true, a skip otherwise.</summary>
    public static void Unavailable(string reason)
    {
        if (string.Equals(System.Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail("The window tests cannot run on this build server: " + reason);
        }
        Skip.If(true, reason);
    }

    public void Dispose() => Screen.Dispose();
}

/// <summary>
/// The head of every test class that runs the game executable: the test's output and a temporary
/// folder of its own, removed (as far as it can be) when the test ends.
/// </summary>
public abstract class GameRunTests : IDisposable
{
    protected GameRunTests(ITestOutputHelper output, string folderPrefix)
    {
        Out = output;
        Temp = Directory.CreateTempSubdirectory(folderPrefix);
    }

    /// <summary>Where the test writes the game's output.</summary>
    protected ITestOutputHelper Out { get; }

    /// <summary>The test's own folder.</summary>
    protected DirectoryInfo Temp { get; }

    public void Dispose()
    {
        try
        {
            Temp.Delete(true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A run test in a real window on the virtual screen its class shares.</summary>
public abstract class WindowRunTests : GameRunTests, IClassFixture<ScreenFixture>
{
    protected WindowRunTests(ScreenFixture screen, ITestOutputHelper output, string folderPrefix)
        : base(output, folderPrefix)
    {
        Screen = screen;
    }

    /// <summary>The class's virtual screen.</summary>
    protected ScreenFixture Screen { get; }
}
