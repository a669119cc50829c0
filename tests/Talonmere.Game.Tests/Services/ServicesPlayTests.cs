/*
 * Plays banners, interstitial cards and reward reels against a running hunt and checks what they
 * do to the time scale, the level clock, the panels, the input and the save. A test first lets the
 * host run long enough for ads to load, then brings on the end of the level or the free-time
 * offer, or asks RewardManager or AdManager directly. HouseAdStage is where the result is read,
 * since it holds the banners, the card and the reel. The timings matter: loading takes about two
 * seconds, the card's close button three and the reel fifteen.
 */
using Talonmere.Content.Services;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Hunt;
using static Talonmere.Game.Tests.Services.HouseAdDriver;

namespace Talonmere.Game.Tests.Services;

/// <summary>House ads and the reward path played in the real hunting scene.</summary>
public sealed class ServicesPlayTests
{
    /// <summary>
    /// Leaves three frames between kills. It does not wait for the complete panel; the caller does
    /// that, so it can look at the ad that comes up with the panel.
    /// </summary>
    private static void ClearLevel(HuntSession s)
    {
        foreach (var animal in SceneObject.FindObjectsWithTag("Animal"))
        {
            Messages.SendUpward(animal, "Damage", 10000f);
            s.Host.Step(3);
        }
    }

    /// <summary>Lets the clock run out and waits for the free-time offer.</summary>
    private static void RunOutOfTime(HuntSession s)
    {
        // Cuts the clock to half a second so the offer comes from the level's own countdown and
        // not from a direct call.
        s.Level.currentGameTime = 0.5f;
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.FreeTime), 8f), "the free-time offer did not open");
    }

    private static Button WatchButton(HuntSession s) => s.Parts.FreeTime.SceneObject.FindDescendant("WatchButton")!.GetComponent<Button>()!;

    [Fact]
    public void The_complete_panel_asks_for_an_interstitial_that_pauses_the_hunt_and_closes_only_after_three_seconds()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        // The level's banner is asked for 4 s in and takes 1.5 s to load.
        s.Host.RunSeconds(6f);
        var stage = Stage;
        Assert.True(stage.bannerSlots[1]!.ActiveSelf, "the level banner did not show");

        ClearLevel(s);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 8f), "complete panel did not open");

        // Slot 2 starts with the mobile network, whose first request only starts loading: the social
        // network's card, loaded two seconds into the run, stands in.
        Assert.Contains("ADMOBINTERSTITIAL", s.Folder.Lines.Select(l => l.Text));
        Assert.Contains("Interstitial is not ready yet.", s.Folder.Lines.Select(l => l.Text));
        Assert.True(stage.IsShowingFullScreen && stage.card!.ActiveSelf);
        Assert.Equal(HouseSocialAds.NetworkName, stage.cardNetwork!.Value);
        // The card freezes scaled time and frees the pointer so its button can be clicked.
        // RunSeconds still advances the card's own delay, which therefore cannot depend on scaled
        // time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Input.PointerLocked);
        Assert.False(stage.bannerSlots[1]!.ActiveSelf);

        PressEscape(s.Host);
        Assert.True(stage.IsShowingFullScreen, "the card closed before its close button appeared");
        Assert.False(stage.cardClose!.SceneObject.ActiveSelf);

        // 2.7 s after the early Escape the button is still hidden; 0.4 s more makes 3.1 s, just
        // past the three-second delay.
        s.Host.RunSeconds(2.7f);
        Assert.False(stage.cardClose.SceneObject.ActiveSelf);
        s.Host.RunSeconds(0.4f);
        Assert.True(stage.cardClose.SceneObject.ActiveSelf);
        HuntPlayTests.ClickOn(s.Host, stage.cardClose);
        Assert.False(stage.IsShowingFullScreen);
        Assert.False(stage.card.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("Interstitial ad did close.", s.Folder.Lines.Select(l => l.Text));
        // The end panels' banner, asked for with the card, has loaded meanwhile.
        Assert.True(stage.bannerSlots[1]!.ActiveSelf, "the end panels' banner did not show");
    }

    /// <summary>
    /// The reel lasts 15 s: after 7 s the countdown shows 8, and the 9 s limit below leaves one
    /// second to spare. The reward must come only at the end, so the clock is checked both during
    /// the reel and after it.
    /// </summary>
    [Fact]
    public void Watching_the_free_time_reel_to_the_end_gives_the_level_twenty_seconds()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.RunSeconds(3f);
        RunOutOfTime(s);

        HuntPlayTests.ClickOn(s.Host, WatchButton(s));
        var stage = Stage;
        Assert.True(stage.IsShowingReel);
        s.Host.RunSeconds(7f);
        Assert.Equal("8", stage.reelCountdown!.Value);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.Level.currentGameTime < 0.5f);

        Assert.True(s.Host.RunUntil(() => !stage.IsShowingFullScreen, 9f), "the reel did not end");
        Assert.Equal(1f, Time.TimeScale);
        // The clock ends at 20 s at most, less the few frames that may have run since the reel
        // closed.
        Assert.InRange(s.Level.currentGameTime, 19.8f, 20f);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Hud), 5f), "the HUD did not come back");
        Assert.False(s.IsOpen(s.Parts.FreeTime));
        float clock = s.Level.currentGameTime;
        s.Host.RunSeconds(2f);
        // Two seconds of play must take about two seconds off the clock, which shows that the
        // countdown really runs again once the HUD is back.
        Assert.InRange(clock - s.Level.currentGameTime, 1.9f, 2.1f);
    }

    /// <summary>
    /// Closes the reel after 5 of its 15 seconds. The game must stay at time scale 0 with the offer
    /// open, so the player can still choose, and the level must not fail behind it.
    /// </summary>
    [Fact]
    public void A_skipped_free_time_reel_gives_nothing_and_the_offer_stays_paused()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.RunSeconds(3f);
        RunOutOfTime(s);

        HuntPlayTests.ClickOn(s.Host, WatchButton(s));
        s.Host.RunSeconds(5f);
        HuntPlayTests.ClickOn(s.Host, Stage.reelClose!);

        Assert.False(Stage.IsShowingFullScreen);
        Assert.Equal(0f, Time.TimeScale);
        s.Host.RunSeconds(4f);
        Assert.True(s.IsOpen(s.Parts.FreeTime));
        Assert.True(s.Level.currentGameTime < 0.5f);
        Assert.False(s.IsOpen(s.Parts.Panels.Fail));
    }

    [Fact]
    public void After_ads_were_removed_no_banner_interstitial_or_reel_appears()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.Step();
        // What the removal purchase does: the flag, saved at once.
        DataCentre.noAds = true;
        DataCentre.Save();
        // Six seconds is the time by which the level banner shows in a run with ads, so an empty
        // stage here is not just a matter of asking too early.
        s.Host.RunSeconds(6f);
        var stage = Stage;
        Assert.All(stage.bannerSlots, b => Assert.False(b!.ActiveSelf));

        RunOutOfTime(s);
        HuntPlayTests.ClickOn(s.Host, WatchButton(s));
        s.Host.RunSeconds(1f);
        Assert.False(stage.IsShowingFullScreen);
        // The offer and its button still work without ads. The request for free time is recorded,
        // but no reel starts and the clock is not refilled.
        Assert.Equal(RewardManager.FreeTimeReward, RewardManager.Instance!.RewardType);

        s.Parts.FreeTime.SkipButton();
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Fail), 6f), "the fail panel did not open");
        s.Host.RunSeconds(1f);
        Assert.False(stage.IsShowingFullScreen);
        Assert.All(stage.bannerSlots, b => Assert.False(b!.ActiveSelf));
        // The log shows that neither network was even asked for an interstitial, which is stronger
        // than seeing no card on the stage.
        Assert.DoesNotContain(s.Folder.Lines, l => l.Text == "ADMOBINTERSTITIAL" || l.Text == "FACEBOOKINTERSTITIAL");
    }

    /// <summary>
    /// The free-cash button's part is played here directly, in a hunt:
    /// the tier is armed, the reward manager asks the mediation for slot 4, the reel runs to its end
    /// and the view is counted and saved.
    /// </summary>
    [Fact]
    public void A_finished_reel_counts_one_view_toward_an_armed_free_cash_tier_and_saves_it()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.RunSeconds(3f);
        var rewards = RewardManager.Instance!;

        rewards.is2000 = 1;
        RewardManager.RequestReward(1);
        Assert.True(Stage.IsShowingReel);
        Assert.True(s.Host.RunUntil(() => !Stage.IsShowingFullScreen, 16f), "the reel did not end");

        Assert.Equal(1, DataCentre.AdsIncrement2000);
        // The armed flag is cleared a little after the view is counted, so the test runs on for
        // 1.2 s before reading it.
        s.Host.RunSeconds(1.2f);
        Assert.Equal(0, rewards.is2000);
        // Reads the state back from the file, so the count of 1 cannot simply be the value still
        // in memory.
        s.ReloadSave();
        Assert.Equal(1, DataCentre.AdsIncrement2000);
    }

    [Fact]
    public void An_interstitial_asked_for_under_a_reel_is_dropped_and_the_next_one_still_shows()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.RunSeconds(3f);
        var ads = AdManager.Instance!;
        // The first request finds nothing loaded and returns false, but it starts the load; two
        // seconds later a card is ready.
        Assert.False(ads.ShowAdmobInterstitial());
        s.Host.RunSeconds(2f);

        RewardManager.RequestReward(0);
        Assert.True(Stage.IsShowingReel);
        // True means only that the network had an ad to show. The stage keeps the reel up and
        // drops the card, and closing the reel must not bring it up late.
        Assert.True(ads.ShowAdmobInterstitial());
        s.Host.Step(2);
        Assert.True(Stage.IsShowingReel);
        PressEscape(s.Host);
        Assert.False(Stage.IsShowingFullScreen);

        // The dropped card counts as used, so another must load before the next request can put
        // one on the stage.
        s.Host.RunSeconds(2f);
        Assert.True(ads.ShowAdmobInterstitial());
        Assert.True(Stage.IsShowingFullScreen && !Stage.IsShowingReel);
        Assert.Equal(HouseMobileAds.NetworkName, Stage.cardNetwork!.Value);
    }

    /// <summary>Counts the Escape and "Pause" presses the rest of the game sees.</summary>
    private sealed class EscapeProbe : Behaviour
    {
        public int Presses;

        protected override void OnFrame()
        {
            // Key and button are joined by "or", so a frame in which both go down counts as one
            // press. That is why the last check expects 1 and not 2.
            if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown("Pause"))
            {
                Presses++;
            }
        }
    }

    [Fact]
    public void The_escape_that_closes_an_ad_never_reaches_the_game_underneath()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.RunSeconds(4f);
        var probe = new SceneObject("Probe").AddComponent<EscapeProbe>();
        ClearLevel(s);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 8f), "complete panel did not open");
        Assert.True(Stage.IsShowingFullScreen);
        // Takes the card past its three-second delay, so the Escape that follows is able to close
        // it.
        s.Host.RunSeconds(3.2f);

        // Escape and the pause binding held over several frames, through the close and after it, as
        // the desktop writes them from the keyboard every frame.
        bool held = true;
        // The script reads the held variable anew each time it runs, so changing that variable is
        // all it takes to press or release both inputs.
        s.Host.Script = _ =>
        {
            Input.SetKey(Key.Escape, held);
            Input.SetButton("Pause", held);
        };
        // The card closes within these four frames while the keys stay down. The three frames
        // after it cover the moment when a key still held could look like a new press to the game.
        s.Host.Step(4);
        Assert.False(Stage.IsShowingFullScreen);
        s.Host.Step(3);
        held = false;
        s.Host.Step(2);
        Assert.Equal(0, probe.Presses);

        // Once let go, the next press is the game's again.
        held = true;
        s.Host.Step();
        held = false;
        s.Host.Step();
        s.Host.Script = null;
        Assert.Equal(1, probe.Presses);
    }

    /// <summary>
    /// Loading a second scene must neither build a second set of services nor replace the first, or
    /// the ad state and the sign-in would be lost between levels.
    /// </summary>
    [Fact]
    public void The_services_are_built_once_and_survive_a_scene_load()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.Step();
        var first = ServicesBuilder.Current!;

        s.Host.Load("ForestEnv02");
        s.Host.Step(2);

        Assert.Single(Behaviour.FindObjectsOfType<AdManager>());
        Assert.Single(Behaviour.FindObjectsOfType<HouseAdStage>());
        Assert.Same(first.Ads, AdManager.Instance);
        Assert.Same(first.Games, GPGManager.Instance);
    }
}
