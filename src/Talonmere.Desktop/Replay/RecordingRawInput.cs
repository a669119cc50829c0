using System.Numerics;
using Talonmere.Desktop.Input;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Replay;

/// <summary>
/// Sits between the real devices and the desktop input: passes every reading through unchanged
/// and writes, at each poll, what the devices gave (and the frame's length) into the recording.
/// </summary>
public sealed class RecordingRawInput : IRawInput
{
    private readonly IRawInput _inner;
    private readonly BinaryWriter _out;
    private readonly BinaryWriter _events = new(new MemoryStream());
    private RawFrame _before = new();
    private RawFrame _now = new();
    private (int W, int H) _screen;
    private float _seconds = 1f / 60f;

    /// <summary>Records what <paramref name="inner"/> gives into <paramref name="output"/>, one frame per poll.</summary>
    public RecordingRawInput(IRawInput inner, BinaryWriter output)
    {
        _inner = inner;
        _out = output;
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The length of the frame whose input the next poll reads.</summary>
    public void BeginFrame(float seconds) => _seconds = seconds;

    public void BeginPoll()
    {
        _inner.BeginPoll();
        (_before, _now) = (_now, _before);
        _now.Read(_inner);
        var screen = (Screen.Width, Screen.Height);
        ReplayCodec.WriteFrame(_out, _events, _seconds, _before, _now, _screen, screen);
        _screen = screen;
        Frames++;
    }

    public bool IsKeyDown(RL.KeyboardKey key) => _inner.IsKeyDown(key);

    public bool WasKeyPressed(RL.KeyboardKey key) => _inner.WasKeyPressed(key);

    public bool IsMouseDown(RL.MouseButton button) => _inner.IsMouseDown(button);

    public bool WasMousePressed(RL.MouseButton button) => _inner.WasMousePressed(button);

    public bool PadAvailable => _inner.PadAvailable;

    public bool IsPadDown(RL.GamepadButton button) => _inner.IsPadDown(button);

    public bool WasPadPressed(RL.GamepadButton button) => _inner.WasPadPressed(button);

    public float PadAxis(RL.GamepadAxis axis) => _inner.PadAxis(axis);

    public float Wheel => _inner.Wheel;

    public Vector2 MousePosition => _inner.MousePosition;

    public Vector2 MouseDelta => _inner.MouseDelta;

    public bool WindowFocused => _inner.WindowFocused;

    public void CaptureCursor(bool captured) => _inner.CaptureCursor(captured);
}
