using System.Diagnostics;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;

namespace Talonmere.Desktop.Platform;

/// <summary>
/// The operating system's services for the game: web addresses open in the user's browser,
/// quitting ends the game loop, the busy indicator is a spinner drawn over the interface. The
/// screen sleep time-out has no desktop counterpart and is only remembered.
/// </summary>
internal sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly UiRenderer _ui;

    public DesktopPlatformServices(UiRenderer ui)
    {
        _ui = ui;
    }

    /// <summary>The last sleep time-out the game asked for, in seconds (-1 never).</summary>
    public int SleepTimeout { get; private set; }

    /// <summary>Makes these the game's platform services.</summary>
    public static DesktopPlatformServices Install(UiRenderer ui)
    {
        var services = new DesktopPlatformServices(ui);
        Talonmere.Engine.Platform.Services = services;
        return services;
    }

    /// <summary>The program that opens an address on this system, and whether one is known.</summary>
    public static string? Opener()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }
        if (OperatingSystem.IsMacOS())
        {
            return "open";
        }
        return OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open" : null;
    }

    /// <summary>The process start for opening <paramref name="url"/>: the address is one argument, never shell text.</summary>
    public static ProcessStartInfo OpenStartInfo(string opener, string url)
    {
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public bool OpenUrl(string url)
    {
        var opener = Opener();
        if (opener is null)
        {
            Log.Warning("No program to open web addresses on this system.");
            return false;
        }
        try
        {
            using var p = Process.Start(OpenStartInfo(opener, url));
            if (p is null)
            {
                return false;
            }
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Opening an address failed: {e.Message}");
            return false;
        }
    }

    public void Quit() => Application.Quit();

    public void SetSleepTimeout(int seconds) => SleepTimeout = seconds;

    public void StartBusyIndicator(bool small, bool inverted) => _ui.ShowBusy(small, inverted);

    public void StopBusyIndicator() => _ui.HideBusy();
}
