using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A row of dots on the loading panel that light up one after another on real time. The panel's
/// bar follows game time and stands still while the game is paused; the dots keep moving, so the
/// panel shows the game is at work while a level's opening card holds the clock during a load.
/// </summary>
public sealed class LoadingDots : Behaviour
{
    /// <summary>The dots, left to right.</summary>
    public Image[] dots = [];

    /// <summary>Real seconds for the light to run along the row once.</summary>
    public float period = 1.2f;

    public Color lit = Color.White;
    public Color unlit = new(1f, 1f, 1f, 0.25f);

    private float phase;

    /// <summary>Where the light is along the row, 0 to 1.</summary>
    public float Phase => phase;

    protected override void OnEnabled()
    {
        phase = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        float step = period > 0f ? Time.UnscaledDeltaTime / period : 0f;
        phase = (phase + step) % 1f;
        Apply();
    }

    /// <summary>Each dot is brightest when the light passes it and fades over the next one's width.</summary>
    private void Apply()
    {
        int n = dots.Length;
        float at = phase * n;
        for (int i = 0; i < n; i++)
        {
            if (dots[i] is null)
            {
                continue;
            }
            float behind = at - i;
            if (behind < 0f)
            {
                behind += n;
            }
            dots[i].Color = Color.Lerp(unlit, lit, 1f - Math.Min(behind, 1f));
        }
    }
}
