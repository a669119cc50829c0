using System.Numerics;
using Talonmere.Desktop.Input;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Game.Tests.Controls;

/// <summary>
/// Scripted raw events through the default desktop bindings, read back the way the game reads them:
/// by a behaviour during the frame that follows each poll.
/// </summary>
public class DesktopInputMappingTests
{
    /// <summary>What the game would see of the desktop controls in one frame.</summary>
    private sealed class Reading : Behaviour
    {
        public readonly List<Dictionary<string, float>> Axes = new();
        public readonly List<HashSet<string>> Down = new();
        public readonly List<HashSet<string>> Held = new();
        public readonly List<HashSet<string>> Up = new();

        protected override void OnFrame()
        {
            var axes = new Dictionary<string, float>();
            foreach (var a in Input.AxisNames)
            {
                axes[a] = Input.GetAxis(a);
            }
            var down = new HashSet<string>();
            var held = new HashSet<string>();
            var up = new HashSet<string>();
            foreach (var b in Input.ButtonNames)
            {
                Note(b, Input.GetButtonDown(b), Input.GetButton(b), Input.GetButtonUp(b));
            }
            Note("key P", Input.GetKeyDown(Key.P), Input.GetKey(Key.P), Input.GetKeyUp(Key.P));
            Note("pointer", Input.GetPointerDown(PointerButton.Left), Input.GetPointer(PointerButton.Left), Input.GetPointerUp(PointerButton.Left));
            Axes.Add(axes);
            Down.Add(down);
            Held.Add(held);
            Up.Add(up);

            void Note(string name, bool d, bool h, bool u)
            {
                if (d)
                {
                    down.Add(name);
                }
                if (h)
                {
                    held.Add(name);
                }
                if (u)
                {
                    up.Add(name);
                }
            }
        }
    }

    /// <summary>The desktop input polled before every frame of an empty scene at 60 frames a second.</summary>
    private sealed class Rig
    {
        public Rig(bool invertY = false)
        {
            Bindings.InvertY = invertY;
            Controls = new DesktopInput(Bindings, Raw);
            Host.Script = _ => Controls.Poll(Host.FrameSeconds);
            Read = new SceneObject("reading").AddComponent<Reading>();
            // The window system reports the pointer's place once after start-up; that jump is not a look.
            Host.Step();
            Raw.Move(new Vector2(1f, 0f));
            Host.Step();
            Read.Axes.Clear();
            Read.Down.Clear();
            Read.Held.Clear();
            Read.Up.Clear();
        }

        public HeadlessHost Host { get; } = new(1f / 60f);

        public ScriptedRawInput Raw { get; } = new();

        public InputBindings Bindings { get; } = InputBindings.CreateDefault();

        public DesktopInput Controls { get; }

        public Reading Read { get; }

        public Dictionary<string, float> LastAxes => Read.Axes[^1];

        /// <summary>Plays one frame's events, e.g. "hold W", "hold LeftShift", "tap Q", "wheel -1", "move 0 -10".</summary>
        public void Play(string events)
        {
            foreach (var e in events.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var w = e.Split(' ');
                switch (w[0])
                {
                    case "hold": Raw.Press(Enum.Parse<RL.KeyboardKey>(w[1])); break;
                    case "let": Raw.Release(Enum.Parse<RL.KeyboardKey>(w[1])); break;
                    case "tap": Raw.Tap(Enum.Parse<RL.KeyboardKey>(w[1])); break;
                    case "click": Raw.Click(RL.MouseButton.Left); break;
                    case "wheel": Raw.Scroll(float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                    case "move":
                        Raw.Move(new Vector2(float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture)));
                        break;
                    default: throw new ArgumentException($"unknown event '{e}'");
                }
            }
            Host.Step();
        }
    }

    // Movement keys walk at 0.6 of full push; Shift (either) gives the full push that runs.
    // The look: one pixel turns a tenth of a degree; the look turns 3 degrees a second per axis unit, so
    // at 60 frames a second 10 px in a frame is 1 degree over 1/60 s: an axis of 1 / (3 / 60) = 20.
    // Mouse up (negative pixels on screen) looks up (positive "Mouse Y"), unless inverted.
    [Theory]
    [InlineData("hold W", false, "Vertical", 0.6f)]
    [InlineData("hold W, hold LeftShift", false, "Vertical", 1f)]
    [InlineData("hold W, hold RightShift", false, "Vertical", 1f)]
    [InlineData("hold Up", false, "Vertical", 0.6f)]
    [InlineData("hold S", false, "Vertical", -0.6f)]
    [InlineData("hold S, hold LeftShift", false, "Vertical", -1f)]
    [InlineData("hold D", false, "Horizontal", 0.6f)]
    [InlineData("hold A, hold LeftShift", false, "Horizontal", -1f)]
    [InlineData("hold A, hold D", false, "Horizontal", 0f)]
    [InlineData("hold LeftShift", false, "Vertical", 0f)]
    [InlineData("tap W", false, "Vertical", 0.6f)]
    [InlineData("move 10 0", false, "Mouse X", 20f)]
    [InlineData("move -10 0", false, "Mouse X", -20f)]
    [InlineData("move 0 -10", false, "Mouse Y", 20f)]
    [InlineData("move 0 10", false, "Mouse Y", -20f)]
    [InlineData("move 0 -10", true, "Mouse Y", -20f)]
    [InlineData("move 0 10", true, "Mouse Y", 20f)]
    [InlineData("move 10 0", true, "Mouse X", 20f)]
    [InlineData("wheel 1", false, "CycleWeapons", 1f)]
    [InlineData("wheel -1", false, "CycleWeapons", -1f)]
    [InlineData("wheel 3", false, "CycleWeapons", 1f)]
    [InlineData("wheel -1", false, "Mouse ScrollWheel", -0.1f)]
    [InlineData("hold E", false, "CycleWeapons", 1f)]
    [InlineData("hold Q", false, "CycleWeapons", -1f)]
    [InlineData("tap E", false, "CycleWeapons", 1f)]
    [InlineData("tap Q", false, "CycleWeapons", -1f)]
    [InlineData("tap Q, hold LeftShift", false, "CycleWeapons", -1f)]
    public void Keys_mouse_and_wheel_drive_the_axes(string events, bool invertY, string axis, float expected)
    {
        var r = new Rig(invertY);
        r.Play(events);
        Assert.Equal(expected, r.LastAxes[axis], 3);
    }

    [Theory]
    [InlineData("tap E", "CycleWeapons")]
    [InlineData("tap W", "Vertical")]
    [InlineData("wheel 1", "CycleWeapons")]
    [InlineData("move 10 0", "Mouse X")]
    public void A_tap_a_notch_or_a_movement_counts_for_one_frame_only(string events, string axis)
    {
        var r = new Rig();
        r.Play(events);
        Assert.NotEqual(0f, r.LastAxes[axis]);
        r.Play("");
        Assert.Equal(0f, r.LastAxes[axis]);
    }

    // A press and its release both before the same poll: the frame after reads it as gone down and
    // held, the next frame as let go, and nothing is seen after that.
    [Theory]
    [InlineData("tap R", "Reload")]
    [InlineData("tap Space", "Jump")]
    [InlineData("tap C", "Crouch")]
    [InlineData("tap Escape", "Pause")]
    [InlineData("tap P", "Pause")]
    [InlineData("tap P", "key P")]
    [InlineData("click", "Fire")]
    [InlineData("click", "pointer")]
    public void A_press_and_release_inside_one_frame_is_seen_once(string events, string button)
    {
        var r = new Rig();
        r.Play(events);
        r.Play("");
        r.Play("");
        Assert.Equal(new[] { true, false, false }, r.Read.Down.Select(d => d.Contains(button)));
        Assert.Equal(new[] { true, false, false }, r.Read.Held.Select(d => d.Contains(button)));
        Assert.Equal(new[] { false, true, false }, r.Read.Up.Select(d => d.Contains(button)));
    }

    [Fact]
    public void A_held_key_goes_down_once_and_stays_held_until_let_go()
    {
        var r = new Rig();
        r.Play("hold R");
        r.Play("");
        r.Play("let R");
        Assert.Equal(new[] { true, false, false }, r.Read.Down.Select(d => d.Contains("Reload")));
        Assert.Equal(new[] { true, true, false }, r.Read.Held.Select(d => d.Contains("Reload")));
        Assert.Equal(new[] { false, false, true }, r.Read.Up.Select(d => d.Contains("Reload")));
    }

    [Fact]
    public void The_pointer_lock_captures_the_cursor_only_while_the_window_has_focus()
    {
        var r = new Rig();
        Assert.False(r.Raw.CursorCaptured);

        // The game locks the pointer: captured, and the cursor's jump into the middle is not a look.
        Input.PointerLocked = true;
        r.Play("move 30 0");
        Assert.True(r.Raw.CursorCaptured);
        Assert.Equal(0f, r.LastAxes["Mouse X"]);
        r.Play("move 10 0");
        Assert.Equal(20f, r.LastAxes["Mouse X"], 3);

        // Another window takes the focus: the cursor is freed and movement over it does not turn the view.
        r.Raw.WindowFocused = false;
        r.Play("move 10 0");
        Assert.False(r.Raw.CursorCaptured);
        Assert.Equal(0f, r.LastAxes["Mouse X"]);
        r.Play("move 0 -10");
        Assert.Equal(0f, r.LastAxes["Mouse Y"]);

        // Back in focus: captured again, the jump of the cursor is dropped, then the look turns as before.
        r.Raw.WindowFocused = true;
        r.Play("move 200 0");
        Assert.True(r.Raw.CursorCaptured);
        Assert.Equal(0f, r.LastAxes["Mouse X"]);
        r.Play("move 0 -10");
        Assert.Equal(20f, r.LastAxes["Mouse Y"], 3);

        // The game lets the pointer go (a panel opens): the cursor is shown where the mouse is.
        Input.PointerLocked = false;
        r.Play("");
        Assert.False(r.Raw.CursorCaptured);
        Assert.Equal(r.Raw.MousePosition, Input.PointerPosition);
    }
}
