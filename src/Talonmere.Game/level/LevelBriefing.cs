using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The card at a level's start: what to hunt and how many, what is protected, the time limit. While
/// it shows the world stands still and the level's clock is held at its full time, so reading it costs
/// no hunting time; any key or button, or <see cref="showSeconds"/> of real time, puts it away and the
/// hunt begins. Shown only where <see cref="ShowAtLevelStart"/> is set (the windowed game).
/// </summary>
public sealed class LevelBriefing : Behaviour
{
    /// <summary>Whether hunting levels open with the card; the windowed game turns it on.</summary>
    public static bool ShowAtLevelStart;

    public GameMaster? level;
    public HUDMenuController? hud;
    public SceneObject? card;
    public Text? quarryCount;
    public Text? timeLimit;

    /// <summary>Whether this level opens with the card (a bot at the controls reads no card).</summary>
    public bool show = true;

    /// <summary>Real seconds the card stays up without a key.</summary>
    public float showSeconds = 6f;

    /// <summary>Real seconds before a key counts, so a key still held from the menus does not skip the card unseen.</summary>
    public float ignoreKeysFor = 0.3f;

    private float shownFor;
    private bool holding;
    private bool filled;

    /// <summary>Whether the card is up and the clock held.</summary>
    public bool Holding => holding;

    protected override void OnStart()
    {
        if (!ShowAtLevelStart || !show || !SceneObject.Alive(card))
        {
            if (SceneObject.Alive(card))
            {
                card!.SetActive(false);
            }
            return;
        }
        card!.SetActive(true);
        holding = true;
        Time.TimeScale = 0f;
    }

    protected override void OnFrame()
    {
        if (!holding)
        {
            return;
        }
        if (!filled)
        {
            Fill();
        }
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= showSeconds || (shownFor >= ignoreKeysFor && Input.AnyDown))
        {
            Dismiss();
        }
    }

    protected override void OnLateFrame()
    {
        // The level's own start may have set the time running again, and the first frame's time was
        // counted before the card went up: the clock stays at the level's full time until it goes.
        if (holding && Alive(level) && level!.totalGameTime > 0f)
        {
            Time.TimeScale = 0f;
            level.currentGameTime = level.totalGameTime;
        }
    }

    /// <summary>Puts the card away and lets the hunt run, unless a panel has taken over meanwhile (it keeps the time stopped).</summary>
    public void Dismiss()
    {
        if (!holding)
        {
            return;
        }
        holding = false;
        if (SceneObject.Alive(card))
        {
            card!.SetActive(false);
        }
        var menus = MenuManager.Instance;
        bool hudOnTop = !Alive(hud) || (hud!.SceneObject.ActiveInHierarchy && (!Alive(menus) || menus!.TopStack is null || ReferenceEquals(menus.TopStack, hud)));
        if (hudOnTop)
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>The figures of the level, known once the level has started.</summary>
    private void Fill()
    {
        if (!Alive(level) || level!.totalGameTime <= 0f)
        {
            return;
        }
        filled = true;
        if (Alive(quarryCount))
        {
            quarryCount!.Value = "x " + level.totalAnimals;
        }
        if (Alive(timeLimit))
        {
            int seconds = (int)level.totalGameTime;
            timeLimit!.Value = $"{seconds / 60:00}:{seconds % 60:00}";
        }
    }
}
