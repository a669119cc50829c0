using System.Runtime.InteropServices;
using Talonmere.Desktop.Input;
using Xunit.Abstractions;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// A click or a key press quicker than a frame, sent to a real window on the tests' screen: the
/// window's raw devices still report it once.
/// </summary>
public sealed class QuickClickTests : IClassFixture<ScreenFixture>
{
    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public QuickClickTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [SkippableFact]
    public void A_click_or_a_key_that_goes_down_and_up_between_two_polls_is_seen_once()
    {
        _screen.RequireDisplay();
        foreach (var (k, v) in _screen.Screen.Environment)
        {
            SetNativeEnvironment(k, v, 1);
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(320, 240, "quick click test");
        nint display = 0;
        try
        {
            Assert.True(RL.Raylib.IsWindowReady(), "no window could be opened");
            // A window this process opened before may have left it hidden; a hidden window gets no clicks.
            RL.Raylib.ClearWindowState(RL.ConfigFlags.HiddenWindow);
            RL.Raylib.SetWindowFocused();
            display = XOpenDisplay(0);
            Assert.True(display != 0, "the test screen could not be reached");
            var raw = new RaylibRawInput();
            var at = RL.Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)at.X + 160, (int)at.Y + 120, 0);
            Assert.Equal((0, false), Polls(display, raw));

            // Down and up in one go: they reach the window together and are read in the same poll.
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            Assert.Equal((1, false), Polls(display, raw));

            // A slow click spans polls: seen down, and once.
            XTestFakeButtonEvent(display, 1, 1, 0);
            Assert.Equal((1, true), Polls(display, raw));
            XTestFakeButtonEvent(display, 1, 0, 0);
            Assert.Equal((0, false), Polls(display, raw));

            // The same for a key.
            uint p = XKeysymToKeycode(display, 'p');
            XTestFakeKeyEvent(display, p, 1, 0);
            XTestFakeKeyEvent(display, p, 0, 0);
            Assert.Equal((1, false), Polls(display, raw, RL.KeyboardKey.P));
        }
        finally
        {
            if (display != 0)
            {
                XCloseDisplay(display);
            }
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>Lets the screen deliver what was sent over a few polls: how many saw a press, and whether the button was ever seen held.</summary>
    private static (int Presses, bool Held) Polls(nint display, RaylibRawInput raw, RL.KeyboardKey key = RL.KeyboardKey.Null)
    {
        XFlush(display);
        int presses = 0;
        bool held = false;
        for (int i = 0; i < 6; i++)
        {
            Thread.Sleep(40);
            RL.Raylib.PollInputEvents();
            raw.BeginPoll();
            bool keys = key != RL.KeyboardKey.Null;
            presses += (keys ? raw.WasKeyPressed(key) : raw.WasMousePressed(RL.MouseButton.Left)) ? 1 : 0;
            held |= keys ? raw.IsKeyDown(key) : raw.IsMouseDown(RL.MouseButton.Left);
        }
        return (presses, held);
    }
}
