using System.Numerics;
using Talonmere.Desktop.Input;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Replay;

/// <summary>
/// Raw devices played back from a recording: each frame's readings and length come from the file,
/// the real devices are not read (only the cursor's capture is passed on to the window).
/// </summary>
public sealed class ReplayRawInput : IRawInput
{
    private readonly BinaryReader _in;
    private readonly IRawInput? _window;
    private readonly RawFrame _state = new();
    private (int W, int H) _screen;

    /// <summary>Plays the frames of <paramref name="frames"/>; <paramref name="window"/> takes the cursor capture, when there is a window.</summary>
    public ReplayRawInput(BinaryReader frames, IRawInput? window)
    {
        _in = frames;
        _window = window;
    }

    /// <summary>True while recorded frames remain.</summary>
    public bool HasFrame => _in.BaseStream.Position < _in.BaseStream.Length;

    /// <summary>Frames played so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Reads the next frame's input and returns its length in real seconds; sets the screen size it was recorded at.</summary>
    public float NextFrame()
    {
        float seconds = ReplayCodec.ReadFrame(_in, _state, ref _screen);
        if (_screen.W > 0 && _screen.H > 0)
        {
            Screen.Width = _screen.W;
            Screen.Height = _screen.H;
        }
        Frames++;
        return seconds;
    }

    public void BeginPoll()
    {
    }

    public bool IsKeyDown(RL.KeyboardKey key) => Index(key) is int k && _state.KeyDown[k];

    public bool WasKeyPressed(RL.KeyboardKey key) => Index(key) is int k && _state.KeyPressed[k];

    public bool IsMouseDown(RL.MouseButton button) => (int)button < RawFrame.MouseButtons && _state.MouseDown[(int)button];

    public bool WasMousePressed(RL.MouseButton button) => (int)button < RawFrame.MouseButtons && _state.MousePressed[(int)button];

    public bool PadAvailable => _state.PadAvailable;

    public bool IsPadDown(RL.GamepadButton button) => (int)button < RawFrame.PadButtons && _state.PadDown[(int)button];

    public bool WasPadPressed(RL.GamepadButton button) => (int)button < RawFrame.PadButtons && _state.PadPressed[(int)button];

    public float PadAxis(RL.GamepadAxis axis) => (int)axis < RawFrame.PadAxes ? _state.Axes[(int)axis] : 0f;

    public float Wheel => _state.Wheel;

    public Vector2 MousePosition => _state.Position;

    public Vector2 MouseDelta => _state.Delta;

    public bool WindowFocused => _state.Focused;

    public void CaptureCursor(bool captured) => _window?.CaptureCursor(captured);

    private static int? Index(RL.KeyboardKey key) => (int)key > 0 && (int)key < RawFrame.KeyCodes ? (int)key : null;
}
