using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>A small hidden window on the tests' screen, for drawing in the test's own process.</summary>
public static class HiddenWindow
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Opens the window (close it with <c>Raylib.CloseWindow</c>); skips the test where no display or OpenGL window can be had.</summary>
    public static void Open(ScreenFixture screen, int width, int height, string title)
    {
        screen.RequireDisplay();
        // The window library reads the process's own environment, which .NET's copy does not reach.
        foreach (var (k, v) in screen.Screen.Environment)
        {
            SetNativeEnvironment(k, v, 1);
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        RL.Raylib.InitWindow(width, height, title);
        if (!RL.Raylib.IsWindowReady())
        {
            ScreenFixture.Unavailable("no OpenGL window could be opened.");
        }
    }
}
