/*
 * Checks that recorded input plays back identically, at two levels. One test runs the real
 * executable twice, recording a hunt and then replaying it, and compares the save files. The other
 * stays in process: Drive feeds a scripted device through a recorder into memory, then feeds the
 * recording back, and compares the text Describe makes of each frame.
 */
using System.Numerics;
using Talonmere.Desktop.Input;
using Talonmere.Desktop.Replay;
using Talonmere.Engine;
using Xunit;
using Xunit.Abstractions;
using EInput = Talonmere.Engine.Input;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>A hunt recorded with <c>--record</c> and played back with <c>--replay</c> happens again, to the byte of its save file.</summary>
public sealed class ReplayTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("talonmere-replay-test-");

    public ReplayTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try
        {
            _temp.Delete(true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Moves and turns first so that the recording holds real input, then waits for the
    /// FreeTimeController panel and skips it to reach the failure panel. The final quit ends the
    /// process with the exit code 0 the test expects.
    /// </summary>
    private const string LosingScript = """
        move 0 1 3
        look 40 0
        wait 60
        expect-panel FreeTimeController
        click SkipButton
        expect-panel LevelFailController
        frames 10
        quit
        """;

    [Theory]
    [InlineData("win", "level complete panel")]
    [InlineData("loss", "Time Video Panel")]
    public void A_recorded_hunt_replayed_headless_ends_with_the_same_save_file(string outcome, string logLine)
    {
        string rec = Path.Combine(_temp.FullName, outcome + ".rec");
        string recorded = Path.Combine(_temp.FullName, "recorded");
        string replayed = Path.Combine(_temp.FullName, "replayed");
        string[] hunt = outcome == "win"
            ? ["--bot", "--seed", "3", "--frames", "5400"]
            : ["--script", Write("lose.txt", LosingScript)];
        // Recording and replay get separate data folders, so the replay starts without a save and
        // the two a.bin files can be compared.
        var first = GameProcess.Run(["--headless", "--env", "1", "--level", "0", .. hunt, "--record", rec, "--data-dir", recorded], null, Timeout);
        _out.WriteLine(first.Output);
        Assert.Equal(0, first.ExitCode);
        // Makes sure the hunt ended the intended way; two equal saves alone would not show that.
        Assert.Contains(logLine, File.ReadAllText(Path.Combine(recorded, "player.log")));

        // No level, seed, bot or script is passed here, so what the hunt needs has to come from
        // the recording.
        var second = GameProcess.Run(["--headless", "--replay", rec, "--data-dir", replayed], null, Timeout);
        _out.WriteLine(second.Output);
        Assert.Equal(0, second.ExitCode);
        var log = File.ReadAllText(Path.Combine(replayed, "player.log"));
        Assert.Contains(logLine, log);
        Assert.Matches(@"Replay .* played \d+ frames\.", log);
        Assert.Equal(File.ReadAllBytes(Path.Combine(recorded, "a.bin")), File.ReadAllBytes(Path.Combine(replayed, "a.bin")));

        // A replay never plays over a folder that holds a save.
        var again = GameProcess.Run(["--headless", "--replay", rec, "--data-dir", replayed], null, Timeout);
        Assert.Equal(2, again.ExitCode);
        Assert.Contains("already holds a save", again.Output);
    }

    [Fact]
    public void The_raw_input_played_back_gives_the_desktop_input_frame_for_frame()
    {
        using var file = new MemoryStream();
        var real = new ScriptedRawInput { MousePosition = new Vector2(300, 200) };
        var recorded = Drive(new RecordingRawInput(real, new BinaryWriter(file)), frame => Act(real, frame), 90);
        file.Position = 0;
        var player = new ReplayRawInput(new BinaryReader(file), null);
        // The scripted device is not touched this time. NextFrame moves the player on and returns
        // the recorded frame time, so it has to run before Poll.
        var played = Drive(player, _ => { }, 90, () => player.NextFrame());

        Assert.Equal(recorded, played);
        // All 90 frames were used up, with none left over.
        Assert.False(player.HasFrame);
        // Guards against two equal but empty runs: the click at frame 10 falls while D is held.
        // The space after the 0 keeps a value such as 0.5 from matching.
        Assert.Contains(recorded, f => f.Contains("Fire:down") && !f.Contains("Horizontal=0 "));
        Assert.Contains(recorded, f => f.Contains("esc:True"));
    }

    // Keys held over frames, a tap inside a frame, clicks, the wheel, mouse motion and a stick.
    private static void Act(ScriptedRawInput raw, int frame)
    {
        // D is down from frame 5 until 40, with an extra tap at 39 while still held. The left
        // button is down from 38 until 45, and the stick stays at 0.6 from frame 50 to the end.
        if (frame == 5) raw.Press(RL.KeyboardKey.D);
        if (frame == 40) raw.Release(RL.KeyboardKey.D);
        if (frame == 10) raw.Click();
        if (frame == 12) raw.Tap(RL.KeyboardKey.Escape);
        if (frame is > 20 and < 30) raw.Move(new Vector2(frame, -2));
        if (frame == 33) raw.Scroll(1);
        if (frame == 38) raw.Press(RL.MouseButton.Left);
        if (frame == 39) raw.Tap(RL.KeyboardKey.D);
        if (frame == 45) raw.Release(RL.MouseButton.Left);
        if (frame == 50) { raw.PadAvailable = true; raw.SetPadAxis(RL.GamepadAxis.LeftX, 0.6f); }
    }

    /// <summary>
    /// Runs the same loop for recording and playback, so any difference in the result comes from
    /// the raw input.
    /// </summary>
    private static List<string> Drive(IRawInput raw, Action<int> act, int frames, Func<float>? seconds = null)
    {
        var host = new HeadlessHost();
        var input = new DesktopInput(InputBindings.CreateDefault(), raw);
        var seen = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            act(f);
            // Without a supplied time each frame gets its own length, 0.01667 s at frame 0 and
            // 0.01767 s at frame 10, so a replay that assumed a fixed step would differ.
            float dt = seconds?.Invoke() ?? 1f / 60f + f * 1e-4f;
            (raw as RecordingRawInput)?.BeginFrame(dt);
            input.Poll(dt);
            seen.Add(Describe(dt));
            host.RunFrame(dt);
        }
        return seen;
    }

    private static string Describe(float dt)
    {
        // The "R" format round-trips a float, so equal text means equal values.
        var parts = new List<string> { dt.ToString("R") };
        foreach (var a in EInput.AxisNames)
        {
            parts.Add($"{a}={EInput.GetAxis(a):R}");
        }
        foreach (var b in EInput.ButtonNames)
        {
            // Down is asked first, because a button in its first frame can also count as held.
            parts.Add($"{b}:{(EInput.GetButtonDown(b) ? "down" : EInput.GetButton(b) ? "held" : "-")}");
        }
        parts.Add($"esc:{EInput.GetKeyDown(Key.Escape)} ptr:{EInput.PointerPosition}");
        return string.Join(' ', parts);
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(_temp.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }
}
