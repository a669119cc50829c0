using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Desktop.Input;
using Talonmere.Engine;
using Talonmere.Game.Tests.Hunt;

namespace Talonmere.Game.Tests.Controls;

/// <summary>
/// The real hunting scene played through the desktop controls: the default bindings read scripted raw
/// devices before every frame, as the window's devices would be read.
/// </summary>
internal sealed class DesktopHunt : IDisposable
{
    public DesktopHunt(float fps = 30f)
    {
        Session = new HuntSession(env: 1, level: 0, bot: false);
        Host.FrameSeconds = 1f / fps;
        Controls = new DesktopInput(InputBindings.CreateDefault(), Raw);
        Host.Script = _ => Controls.Poll(Host.FrameSeconds);
    }

    public HuntSession Session { get; }

    public ScriptedRawInput Raw { get; } = new();

    public DesktopInput Controls { get; }

    public HeadlessHost Host => Session.Host;

    public HudBuilder.Parts Panels => Session.Parts.Panels;

    public playerrotate Body => Session.Parts.Player.GetComponent<playerrotate>()!;

    public camerarotate View => Session.Parts.Player.GetComponentInChildren<camerarotate>()!;

    public weaponselector Weapons => Session.Parts.Player.GetComponent<weaponselector>()!;

    public bool IsOpen(Behaviour panel) => Session.IsOpen(panel);

    /// <summary>Runs until the hunt is under way: the HUD shows, the view looks around and weapons may switch.</summary>
    public void Start()
    {
        Host.RunSeconds(2.2f);
        // The window system reports the pointer's place once after start-up; that jump is not a look.
        Raw.Move(new Vector2(1f, 0f));
        Host.Step();
        Assert.True(IsOpen(Panels.Hud) && View.Enabled && Body.Enabled, "the hunt did not start");
    }

    /// <summary>Puts the pointer on the middle of a button.</summary>
    public void PointAt(Button button)
    {
        var r = button.GetComponent<UIRect>()!.ScreenRect;
        Raw.MousePosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Step();
    }

    /// <summary>Taps P (down and up between two frames) and waits for the pause panel.</summary>
    public void PauseWithTap()
    {
        Raw.Tap(Raylib_cs.KeyboardKey.P);
        Assert.True(Host.RunUntil(() => IsOpen(Panels.Pause), 6f), "the pause panel did not open");
    }

    /// <summary>Waits until the HUD is back with the look on.</summary>
    public bool WaitForHunt(float seconds = 6f) =>
        Host.RunUntil(() => IsOpen(Panels.Hud) && !IsOpen(Panels.Pause) && View.Enabled && Body.Enabled, seconds);

    public void Dispose()
    {
        Host.Script = null;
        Session.Dispose();
    }
}
