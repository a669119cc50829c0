using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// While its panel shows, a named input button clicks one of the panel's buttons: on the pause panel
/// the key that paused ("Pause": Escape, P, the gamepad's start) clicks Resume, so it resumes through
/// the button's own handlers. The press that opened the panel, in the frame it opened, does not count.
/// </summary>
public sealed class PanelKeyRelay : Behaviour
{
    public string inputButton = "Pause";
    public Button? button;

    private int openedFrame = -1;

    protected override void OnEnabled()
    {
        openedFrame = Time.FrameCount;
    }

    protected override void OnFrame()
    {
        if (Time.FrameCount != openedFrame && Input.GetButtonDown(inputButton) && Alive(button))
        {
            button!.Click();
        }
    }
}
