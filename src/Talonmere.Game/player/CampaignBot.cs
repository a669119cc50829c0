using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The menu half of <c>--bot</c>: while the scripted hunter plays each level, this kept-across-loads
/// object presses the buttons a player would between levels, once a panel has shown for
/// <see cref="pressDelay"/> real seconds: Next on the complete panel, Restart on the fail panel, the
/// video on the free-time offer (skip when no video comes), the close button of an ad card (a
/// rewarded reel is watched to its end), and in the main menu the newest open environment and then
/// its newest open level. So a run from a fresh save plays the whole campaign,
/// unlocking each level in turn, and after the last one goes on replaying it.
/// </summary>
public sealed class CampaignBot : Behaviour
{
    /// <summary>Real seconds a panel shows before the bot presses on it.</summary>
    public float pressDelay = 1f;

    /// <summary>Complete panels the bot has pressed Next on.</summary>
    public int levelsCompleted;

    /// <summary>Fail panels the bot has pressed Restart on.</summary>
    public int levelsFailed;

    private static CampaignBot? _instance;
    private Behaviour? _panel;
    private double _panelSince;
    private double _nextLook;
    // When the bot last asked the free-time offer for its video; it skips once none came in time.
    private double _videoAskedAt = double.NaN;

    /// <summary>Real seconds the bot waits for the free-time video before it skips the offer.</summary>
    public float videoPatience = 8f;

    /// <summary>The running bot, or null.</summary>
    public static CampaignBot? Instance => Alive(_instance) ? _instance : null;

    /// <summary>Starts the bot (once per run); it lives across scene loads.</summary>
    public static CampaignBot Ensure()
    {
        if (Instance is { } running)
        {
            return running;
        }
        var o = new SceneObject("CampaignBot");
        o.KeepAcrossLoads();
        return _instance = o.AddComponent<CampaignBot>();
    }

    /// <summary>Stops the bot and removes its object.</summary>
    public static void Stop()
    {
        if (Instance is { } running)
        {
            Destroy(running.SceneObject);
        }
        _instance = null;
    }

    protected override void OnFrame()
    {
        double now = Time.RealTimeSinceStart;
        if (now < _nextLook)
        {
            return;
        }
        _nextLook = now + 0.1;
        var (panel, button) = WhatToPress();
        if (panel != _panel)
        {
            _panel = panel;
            _panelSince = now;
            return;
        }
        if (panel is null || button is null || now - _panelSince < pressDelay)
        {
            return;
        }
        Press(panel, button);
        _panel = null;
    }

    /// <summary>The panel on top and the binding of the button a player would press on it, or nulls.</summary>
    private (Behaviour? Panel, string? Button) WhatToPress()
    {
        // A full-screen ad covers every panel: only its close button can be pressed, once it shows.
        if (Open<HouseAdStage>() is { IsShowingFullScreen: true } ad)
        {
            return (ad, Shown(ad.cardClose) ? "CloseAd" : null);
        }
        if (Open<LevelCompleteController>() is { } complete)
        {
            return (complete, "NextButton");
        }
        if (Open<LevelFailController>() is { } fail)
        {
            return (fail, "Restart");
        }
        if (Open<FreeTimeController>() is { } offer)
        {
            if (double.IsNaN(_videoAskedAt))
            {
                return (offer, "WatchVideo");
            }
            return (offer, Time.RealTimeSinceStart - _videoAskedAt > videoPatience ? "SkipButton" : null);
        }
        _videoAskedAt = double.NaN;
        if (Open<LevelSelectionController>() is { } levels)
        {
            return (levels, $"LoadLevel({NewestOpen(LevelSelectionController.LevelFlags(DataCentre.EnvID))})");
        }
        if (Open<BirdSelectionController>() is { } birds)
        {
            return (birds, "SwitchNextMenu(LevelSelectionController)");
        }
        if (Open<MainMenuController>() is { } main)
        {
            return (main, $"Environment0{NewestOpen(DataCentre.UnlockEnvironment) + 1}");
        }
        return (null, null);
    }

    private void Press(Behaviour panel, string binding)
    {
        if (panel is HouseAdStage ad)
        {
            ad.cardClose!.Click();
            return;
        }
        if (FindButton(binding) is { } button)
        {
            button.Click();
        }
        else if (panel is LevelSelectionController levels)
        {
            // No card bound to the level: the level panel's own load, as its card would call it.
            levels.LoadLevel(NewestOpen(LevelSelectionController.LevelFlags(DataCentre.EnvID)));
        }
        else
        {
            return;
        }
        if (binding == "WatchVideo")
        {
            _videoAskedAt = Time.RealTimeSinceStart;
        }
        else if (binding == "SkipButton")
        {
            _videoAskedAt = double.NaN;
        }
        if (panel is LevelCompleteController)
        {
            levelsCompleted++;
        }
        else if (panel is LevelFailController)
        {
            levelsFailed++;
        }
    }

    private static T? Open<T>() where T : Behaviour
    {
        var found = FindObjectOfType<T>();
        return found is not null && found.IsActiveAndEnabled && found.SceneObject.ActiveInHierarchy ? found : null;
    }

    private static bool Shown(Button? button) => button is not null && button.IsInteractableNow && button.SceneObject.ActiveInHierarchy;

    private static Button? FindButton(string binding)
    {
        var all = EngineState.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Button b && b.IsInteractableNow && b.OnClick.IsBoundTo(binding))
            {
                return b;
            }
        }
        return null;
    }

    private static int NewestOpen(bool[]? flags)
    {
        int newest = 0;
        for (int i = 0; flags is not null && i < flags.Length; i++)
        {
            if (flags[i])
            {
                newest = i;
            }
        }
        return newest;
    }
}
