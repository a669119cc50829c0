using System.Diagnostics;

namespace Talonmere.Bench;

/// <summary>
/// Scenario "render": runs the desktop executable's render benchmark, which draws the showcase
/// forest along one camera path twice in one window (the game's renderer, then a bare raylib
/// loop with one draw call per renderer) and prints both mean frame times and their ratio.
/// Without a display it starts a virtual screen (Xvfb) with software OpenGL.
/// Arguments: [--frames N] [--scene NAME].
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// Scenario "hunt-render": the three environments' hunting scenes from their start points, the
    /// hunt running and the HUD drawn: every other frame drawn as the game draws it, the others
    /// split into world, interface and presentation with a wait after each, with the vertices sent. With <c>--without NAMES</c> (a comma list of looks, or
    /// all) each named look is also timed switched on and off in alternating blocks of frames, and
    /// a table of what each costs closes the run. Arguments: [--frames N] [--level N] [--without NAMES].
    /// </summary>
    public static int RunHuntViews(string[] args)
    {
        int worst = 0;
        string level = "0";
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length)
            {
                level = args[++i];
                continue;
            }
            rest.Add(args[i]);
        }
        var lines = new List<string>();
        for (int env = 1; env <= 3; env++)
        {
            worst = Math.Max(worst, Run([.. rest, "--env", env.ToString(System.Globalization.CultureInfo.InvariantCulture), "--level", level, "--seed", "7"], lines));
        }
        PrintCostTable(lines);
        return worst;
    }

    /// <summary>The looks' costs gathered from the three views' lines, one row per look.</summary>
    private static void PrintCostTable(List<string> lines)
    {
        // "render: hunt view environment N: cost of LOOK: X ms (F of a 16.7 ms frame; ..."
        var costs = new List<(string Look, int Env, string Ms, string Share)>();
        foreach (var line in lines)
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"environment (\d): cost of (.+?): (-?[\d.]+) ms \((-?[\d.]+) of a");
            if (m.Success)
            {
                costs.Add((m.Groups[2].Value, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[3].Value, m.Groups[4].Value));
            }
        }
        if (costs.Count == 0)
        {
            return;
        }
        Console.WriteLine("render: cost of each look, ms per frame (share of a 16.7 ms frame), environments 1 | 2 | 3:");
        foreach (var look in costs.Select(c => c.Look).Distinct())
        {
            var cells = Enumerable.Range(1, 3).Select(env => costs.FirstOrDefault(c => c.Look == look && c.Env == env) is { Ms: not null } c ? $"{c.Ms} ({c.Share})" : "-");
            Console.WriteLine($"render:   {look,-46} {string.Join(" | ", cells)}");
        }
    }

    public static int Run(string[] args) => Run(args, null);

    private static int Run(string[] args, List<string>? collect)
    {
        string? root = FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("render: cannot find the solution folder above " + AppContext.BaseDirectory);
            return 2;
        }
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        string project = Path.Combine(root, "src", "Talonmere.Desktop", "Talonmere.Desktop.csproj");
        if (RunQuiet("dotnet", new[] { "build", project, "-c", config, "--nologo", "-v", "q" }, root) != 0)
        {
            Console.Error.WriteLine("render: the desktop build failed.");
            return 2;
        }
        string dll = Path.Combine(root, "src", "Talonmere.Desktop", "bin", config, "net10.0", "Talonmere.dll");

        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        bool software = false;
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, display) = StartXvfb();
            if (xvfb is null)
            {
                Console.WriteLine("render: skipped: no DISPLAY and no Xvfb to start a virtual screen.");
                return 0;
            }
            software = true;
        }
        var data = Directory.CreateTempSubdirectory("talonmere-bench-render-");
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(dll)!,
            };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--bench-render");
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data.FullName);
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
            psi.Environment["DISPLAY"] = display;
            if (software)
            {
                psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            }
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("render:", StringComparison.Ordinal) || line.Contains("rror", StringComparison.Ordinal))
                {
                    Console.WriteLine(line);
                    collect?.Add(line);
                }
            }
            p.WaitForExit();
            return p.ExitCode;
        }
        finally
        {
            if (xvfb is not null)
            {
                StopXvfb(xvfb);
            }
            try
            {
                data.Delete(true);
            }
            catch (IOException)
            {
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Ends the virtual screen politely, so it removes its lock and socket files.</summary>
    private static void StopXvfb(Process xvfb)
    {
        try
        {
            if (!xvfb.HasExited)
            {
                SendSignal(xvfb.Id, 15);
                if (!xvfb.WaitForExit(3000))
                {
                    xvfb.Kill(entireProcessTree: true);
                    xvfb.WaitForExit(2000);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
        xvfb.Dispose();
    }

    private static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Talonmere.sln")))
            {
                return d.FullName;
            }
        }
        return null;
    }

    private static int RunQuiet(string file, string[] args, string cwd)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine(output);
        }
        return p.ExitCode;
    }

    private static (Process?, string) StartXvfb()
    {
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return (null, "");
        }
        for (int n = 70; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Under a time limit, so a benchmark that dies cannot leave the screen behind for long.
            if (File.Exists("/usr/bin/timeout"))
            {
                psi.FileName = "/usr/bin/timeout";
                psi.ArgumentList.Add("1800");
                psi.ArgumentList.Add(xvfb);
            }
            psi.ArgumentList.Add($":{n}");
            psi.ArgumentList.Add("-screen");
            psi.ArgumentList.Add("0");
            psi.ArgumentList.Add("1280x720x24");
            psi.ArgumentList.Add("-nolisten");
            psi.ArgumentList.Add("tcp");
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
                    return (p, $":{n}");
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
            p.Dispose();
        }
        return (null, "");
    }
}
