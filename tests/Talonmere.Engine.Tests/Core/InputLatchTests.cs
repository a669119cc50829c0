/*
 * Checks how input arriving between frames is reported in the next one. Reader writes one line per
 * frame with the held, down and up state of a button plus a key and a click. The tests change
 * Input between host steps and compare the whole list, so an extra or missing frame fails too.
 */
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

public class InputLatchTests
{
    private sealed class Reader : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void OnFrame() => Seen.Add(
            $"{(Input.GetButton("Pause") ? "held" : "-")} {(Input.GetButtonDown("Pause") ? "down" : "-")} {(Input.GetButtonUp("Pause") ? "up" : "-")} " +
            $"{(Input.GetKeyDown(Key.P) ? "key" : "-")} {(Input.GetPointerDown(PointerButton.Left) ? "click" : "-")}");
    }

    [Fact]
    public void A_tap_between_two_frames_reads_as_held_and_down_for_one_frame_then_up()
    {
        var host = new HeadlessHost();
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        host.Step();

        // Down and up again before the frame: held stays false, the press is latched.
        Input.LatchButton("Pause");
        Input.LatchKey(Key.P);
        Input.LatchPointer(PointerButton.Left);
        host.Step(2);

        Assert.Equal(["- - - - -", "held down - key click", "- - up - -"], reader.Seen);
    }

    [Fact]
    public void A_release_and_a_new_press_between_two_frames_is_a_new_press_and_an_on_screen_hold_counts_as_held()
    {
        var host = new HeadlessHost();
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        Input.SetButton("Pause", true);
        host.Step(2);
        // The button is already held, so the latch stands for a release and new press: down is
        // reported again, without an up.
        Input.LatchButton("Pause");
        host.Step();
        Input.SetButton("Pause", false);
        Input.SetScreenButton("Pause", true);
        host.Step();
        // Up is reported only now, when neither the button nor its on-screen counterpart is held.
        Input.SetScreenButton("Pause", false);
        host.Step();

        Assert.Equal(["held down - - -", "held - - - -", "held down - - -", "held - - - -", "- - up - -"], reader.Seen);
    }
}
