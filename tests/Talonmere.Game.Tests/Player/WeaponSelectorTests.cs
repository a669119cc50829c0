/*
 * Exercises weaponselector mostly on a bare player whose weapons are empty objects with a message
 * log, so slot choice and timing can be checked without real guns. Two tests use the fixture's
 * full rig instead, where reloads, animations and sounds matter. Input is set through the Input
 * class and stays set until a test clears it, so a step with the axis on followed by a reset asks
 * for one switch. Most waits follow from two rules of the selector: it accepts no switch before
 * game time two, and it draws the new weapon half a second after retracting the old one.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>Slot rules of the weapon selector: owned slots, cycling, timing, reloads, hiding, draw messages, ammunition text.</summary>
public class WeaponSelectorTests
{
    /// <summary>Writes down the selector's messages to a weapon object, with the game time.</summary>
    private sealed class MessageLog : Behaviour
    {
        /// <summary>
        /// The time is stored with the message so that a test can measure the delay between a
        /// retract and the following draw.
        /// </summary>
        public readonly List<(string Message, float Time)> Got = new();

        public void doRetract() => Got.Add(("doRetract", Time.time));

        public void doNormal() => Got.Add(("doNormal", Time.time));

        public void pickAmmo(int value) => Got.Add(("pickAmmo " + value, Time.time));
    }

    private static (weaponselector Selector, MessageLog[] Logs) Selector(bool[] owned, int current)
    {
        var player = new SceneObject("Player");
        var selector = player.AddComponent<weaponselector>();
        var logs = new MessageLog[owned.Length];
        for (int i = 0; i < owned.Length; i++)
        {
            var w = new SceneObject("Weapon" + i, player);
            logs[i] = w.AddComponent<MessageLog>();
            // Weapons start inactive, so one found active later was taken out by the selector.
            w.SetActive(false);
            selector.Weapons.Add(w.Transform);
        }
        selector.HaveWeapons = owned.ToList();
        // Every slot starts with 10 rounds, owned or not; the pick-up test adds to this number.
        selector.WeaponsAmmo = owned.Select(_ => 10).ToList();
        selector.currentWeapon = current;
        return (selector, logs);
    }

    /// <summary>
    /// Turns the digits into four flags: "02" gives true, false, true, false. The result has four
    /// slots whatever the text, so slot 3 is the last one in the cycling cases.
    /// </summary>
    private static bool[] Owned(string slots) => Enumerable.Range(0, 4).Select(i => slots.Contains((char)('0' + i))).ToArray();

    [Theory]
    [InlineData("02", 2, 1, 0)]     // next from the last owned slot wraps to slot 0
    [InlineData("03", 0, -1, 3)]    // previous from slot 0 starts at the last slot
    [InlineData("12", 2, 1, 0)]     // slot 0 is taken at the end even when not owned
    [InlineData("0123", 1, 1, 2)]
    [InlineData("0123", 2, -1, 1)]
    [InlineData("0123", 2, 1, 3)]   // next reaches the last slot
    [InlineData("03", 0, 1, 3)]     // next skips the slots not owned up to the last one
    [InlineData("013", 3, -1, 1)]   // previous skips the slot not owned
    [InlineData("0", 0, 1, 0)]      // nothing else owned: stays, no switch
    public void A_switch_picks_the_next_or_previous_owned_slot(string owned, int current, int direction, int expected)
    {
        using var f = new HuntFixture();
        var (selector, _) = Selector(Owned(owned), current);
        // Passes the two-second mark, before which the selector would ignore the input.
        f.Seconds(2.2f);
        Input.SetAxis("CycleWeapons", direction);
        f.Host.Step();
        Input.SetAxis("CycleWeapons", 0f);
        Assert.Equal(expected, selector.currentWeapon);
        // Holds for the row without a switch as well, where the current and previous slot are both
        // 0.
        Assert.Equal(current, selector.previousWeapon);
    }

    [Fact]
    public void No_switch_before_game_time_two_nor_within_the_interval_after_one()
    {
        using var f = new HuntFixture();
        var (selector, _) = Selector(Owned("0123"), 0);
        Input.SetAxis("CycleWeapons", 1f);
        // The axis is held from the start, so the selector's clock alone decides. At 1.9 s nothing
        // has changed and at 2.1 s slot 1 is in; at 3.9 s it is still slot 1, and by 4.2 s the
        // interval has passed and slot 2 follows.
        f.Seconds(1.9f);
        Assert.Equal(0, selector.currentWeapon);
        f.Seconds(0.2f);
        Assert.Equal(1, selector.currentWeapon);
        // Held on: the next switch waits the select interval (2 s).
        f.Seconds(1.8f);
        Assert.Equal(1, selector.currentWeapon);
        f.Seconds(0.3f);
        Assert.Equal(2, selector.currentWeapon);
    }

    [Theory]
    [InlineData("axis+", false, true)]
    [InlineData("axis+", true, true)]     // the positive axis ignores the hide request
    [InlineData("button", false, true)]
    [InlineData("button", true, false)]
    [InlineData("axis-", false, true)]
    [InlineData("axis-", true, false)]
    public void Hiding_blocks_the_button_and_the_negative_axis_only(string input, bool hidden, bool switches)
    {
        using var f = new HuntFixture();
        var (selector, _) = Selector(Owned("0123"), 1);
        f.Seconds(2.2f);
        selector.hideweapons = hidden;
        // Both flags get the same value, so the selector sees no change of the hide request and
        // starts no holstering; what remains under test is whether the input is accepted.
        selector.oldhideweapons = hidden;
        if (input == "button")
        {
            Input.SetButton("CycleWeapons", true);
        }
        else
        {
            Input.SetAxis("CycleWeapons", input == "axis+" ? 1f : -1f);
        }
        f.Host.Step();
        // Starting from slot 1 with all four owned, a step in either direction leaves slot 1, so
        // any accepted input shows as a changed number.
        Assert.Equal(switches, selector.currentWeapon != 1);
    }

    [Fact]
    public void A_switch_retracts_the_old_weapon_and_draws_the_new_one_half_a_second_later()
    {
        using var f = new HuntFixture();
        var (selector, logs) = Selector(Owned("0123"), 0);
        var slot0 = selector.Weapons[0].SceneObject;
        var slot1 = selector.Weapons[1].SceneObject;
        f.Seconds(1f);
        // Level start: slot 0 is taken out.
        Assert.True(slot0.ActiveSelf);
        Assert.Equal("doNormal", logs[0].Got.Last().Message);

        f.Seconds(1.2f);
        Input.SetAxis("CycleWeapons", 1f);
        f.Host.Step();
        Input.SetAxis("CycleWeapons", 0f);
        float switchedAt = Time.time;
        // The tuple includes the time, so the retract must be sent in the very frame of the
        // switch. The old weapon stays active for now and the new one is not yet out.
        Assert.Equal(("doRetract", switchedAt), logs[0].Got.Last());
        Assert.True(slot0.ActiveSelf);
        Assert.False(slot1.ActiveSelf);

        f.Seconds(0.6f);
        Assert.False(slot0.ActiveSelf);
        Assert.True(slot1.ActiveSelf);
        var drawn = Assert.Single(logs[1].Got);
        Assert.Equal("doNormal", drawn.Message);
        // The upper bound leaves a few frames of a sixtieth of a second after the half second is
        // up.
        Assert.InRange(drawn.Time - switchedAt, 0.5f, 0.55f);
    }

    [Fact]
    public void During_a_reload_no_switch_is_accepted()
    {
        using var f = new HuntFixture(() => Prefs.SetInt("GunPurchased2", 1));
        f.BuildPlayer();
        f.Seconds(2.2f);
        f.Rifle.currentammo = 1;
        GameMaster.isReloading = true;
        f.Host.Step(2);
        GameMaster.isReloading = false;
        Assert.True(f.Rifle.isreloading);
        // The axis stays held to the end, so the refused switch goes through once the reload is
        // over, without a new press. A much longer wait below could carry the selector on to a
        // further slot, as the select interval is two seconds.
        Input.SetAxis("CycleWeapons", 1f);
        f.Seconds(1f);
        Assert.Equal(0, f.Selector.currentWeapon);
        f.Seconds(3f);
        Assert.Equal(1, f.Selector.currentWeapon);
    }

    [Fact]
    public void Hiding_holsters_the_weapon_and_unhiding_draws_it_again()
    {
        using var f = new HuntFixture();
        var (selector, logs) = Selector(Owned("0"), 0);
        f.Seconds(1f);
        var slot0 = selector.Weapons[0].SceneObject;
        selector.hideweapons = true;
        f.Seconds(0.3f);
        Assert.False(slot0.ActiveSelf);
        // The old flag takes the value of the request once the selector has acted on it, which is
        // how the test knows the change was handled.
        Assert.True(selector.oldhideweapons);
        Assert.Contains(logs[0].Got, m => m.Message == "doRetract");
        // The log already holds the doNormal from the level start; without clearing it, the last
        // check would pass even if nothing was drawn again.
        logs[0].Got.Clear();
        selector.hideweapons = false;
        f.Seconds(0.3f);
        Assert.True(slot0.ActiveSelf);
        Assert.False(selector.oldhideweapons);
        Assert.Contains(logs[0].Got, m => m.Message == "doNormal");
    }

    /// <summary>
    /// A negative reserve blanks the text altogether, even with rounds in the clip, while a reserve
    /// of zero is still shown.
    /// </summary>
    [Theory]
    [InlineData(7, 33, "7 / 33")]
    [InlineData(0, 0, "0 / 0")]
    [InlineData(5, -1, "")]
    public void The_ammunition_text_shows_the_clip_and_the_reserve(int loaded, int reserve, string shown)
    {
        using var f = new HuntFixture();
        var (selector, _) = Selector(Owned("0"), 0);
        var text = new SceneObject("AmmoText").AddComponent<Text>();
        // A non-empty start value shows that the selector really wrote the text, above all in the
        // row that expects an empty one.
        text.Value = "old";
        selector.ammotext = text;
        selector.currentammo = loaded;
        selector.WeaponsAmmo[0] = reserve;
        f.Host.Step();
        Assert.Equal(shown, text.Value);
        var first = text.Value;
        f.Host.Step(3);
        // Compares the string object and not just its characters: while the numbers stay the same,
        // the text must not be replaced by a newly built string.
        Assert.Same(first, text.Value);
    }

    [Fact]
    public void Picked_up_ammunition_goes_to_the_slot_and_the_weapon_in_hand_is_told()
    {
        using var f = new HuntFixture();
        var (selector, logs) = Selector(Owned("01"), 0);
        f.Seconds(1f);
        selector.PickAmmo(0, 15);
        selector.PickAmmo(1, 5);
        Assert.Equal(new[] { 25, 15 }, selector.WeaponsAmmo.Take(2));
        // The message carries the new total of the slot, 10 + 15 = 25, and not the amount picked
        // up. Slot 1 also grows, to 15, but its weapon is not in hand and hears nothing.
        Assert.Contains(logs[0].Got, m => m.Message == "pickAmmo 25");
        Assert.DoesNotContain(logs[1].Got, m => m.Message.StartsWith("pickAmmo", StringComparison.Ordinal));
    }

    private static bool Sounding(string clip)
    {
        // Looks through the mixer's voices for a clip of that name; a voice without a clip never
        // matches.
        foreach (var v in AudioMixerView.Voices)
        {
            if (v.Clip?.Name == clip)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_switch_on_the_rig_sounds_holsters_the_rifle_and_draws_the_carbine_with_its_lever()
    {
        using var f = new HuntFixture(() => Prefs.SetInt("GunPurchased2", 1));
        f.BuildPlayer();
        f.Seconds(2.2f);
        Input.SetAxis("CycleWeapons", 1f);
        f.Host.Step();
        Input.SetAxis("CycleWeapons", 0f);
        Assert.True(Sounding("switch"));
        Assert.True(f.Rifle.myanimation.IsPlaying(f.Rifle.hideAnim.Name));
        // Just past the half-second delay, so the carbine is out but its ready animation and lever
        // sound are still running. A longer wait could miss both.
        f.Seconds(0.55f);
        Assert.False(f.Slot(0).ActiveSelf);
        Assert.True(f.Slot(1).ActiveSelf);
        Assert.True(f.Gun(1).myanimation.IsPlaying(f.Gun(1).readyAnim.Name));
        Assert.True(Sounding("lever"));
    }
}
