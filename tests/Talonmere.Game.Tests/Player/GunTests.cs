/*
 * Plays the player's guns frame by frame and checks the bullets in clip and reserve, the clips
 * animated, the sounds and the thrown cases. Each test takes a HuntFixture from Equip, usually
 * overwrites the counts through Load, then asks for fire, zoom or reload through the static
 * GameMaster flags or an Input button while the host runs. Slot 0 holds a sniper component and the
 * other slots a genericShooter, so Load and State branch on the slot. The flags outlive a test
 * unless cleared, which the fixture's Dispose does, so a fixture has to be disposed before the
 * next test begins.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>Clip and reserve of the rifle and the other guns: reloads, partial reloads, empty reserves, held fire.</summary>
public class GunTests
{
    /// <summary>A hunter on a floor with every gun bought and the one in <paramref name="slot"/> drawn.</summary>
    internal static HuntFixture Equip(int slot)
    {
        // The keys go in through the fixture's callback because it runs once the empty data folder
        // is in use and before BuildPlayer, whose rig takes its loadout from them. Slot 1 goes
        // with GunPurchased2, slot 2 with GunPurchased3 and so on, and only the value 1 counts as
        // bought.
        var f = new HuntFixture(() =>
        {
            Prefs.SetInt("CurrentWeapon", slot);
            Prefs.SetInt("GunPurchased2", 1);
            Prefs.SetInt("GunPurchased3", 1);
            Prefs.SetInt("GunPurchased4", 1);
        });
        f.Floor();
        f.BuildPlayer();
        f.DrawWeapon();
        return f;
    }

    // Sets the gun in hand to a clip of `clip` with `left` loaded and `reserve` bullets behind it.
    private static void Load(HuntFixture f, int slot, int clip, int left, int reserve)
    {
        if (slot == 0)
        {
            f.Rifle.clipSize = clip;
            f.Rifle.currentammo = left;
            f.Rifle.ammo = reserve;
        }
        else
        {
            f.Gun(slot).clipSize = clip;
            f.Gun(slot).currentammo = left;
            f.Gun(slot).ammo = reserve;
        }
        // The selector keeps a reserve count of its own, WeaponsAmmo, beside the gun's ammo field,
        // so the new reserve is handed to it as well. The call names no slot, so the gun being
        // loaded must be the one in hand.
        f.Selector.UpdateCurrentWeaponAmmo(reserve);
    }

    private static (int Clip, int Reserve) State(HuntFixture f, int slot) =>
        slot == 0 ? (f.Rifle.currentammo, f.Rifle.ammo) : (f.Gun(slot).currentammo, f.Gun(slot).ammo);

    /// <summary>
    /// Each row gives slot, clip size, bullets loaded and reserve, then the clip and reserve
    /// expected afterwards. The reload costs the smaller of clip size and reserve, whatever is
    /// still loaded: 5 of 20 with 200 behind ends at 20 and 180, not 185.
    /// </summary>
    [Theory]
    // rifle: the level's reload flag
    [InlineData(0, 20, 5, 200, 20, 180)]
    [InlineData(0, 20, 0, 7, 7, 0)]
    [InlineData(0, 20, 5, 3, 3, 0)]     // the bullets left are not given back: the clip even shrinks
    [InlineData(0, 20, 5, 1, 1, 0)]     // a reserve of one bullet still reloads, asked for or when the clip runs dry
    [InlineData(0, 20, 0, 1, 1, 0)]
    [InlineData(0, 20, 20, 200, 20, 200)] // full clip: the request does nothing
    // other guns: the "Reload" button
    [InlineData(1, 12, 4, 30, 12, 18)]
    [InlineData(1, 12, 0, 5, 5, 0)]
    [InlineData(1, 12, 0, 1, 1, 0)]
    [InlineData(2, 6, 6, 30, 6, 30)]
    public void A_reload_takes_up_to_a_full_clip_from_the_reserve(int slot, int clip, int left, int reserve, int wantClip, int wantReserve)
    {
        using var f = Equip(slot);
        Load(f, slot, clip, left, reserve);
        if (slot == 0)
        {
            GameMaster.isReloading = true;
        }
        else
        {
            Input.SetButton("Reload", true);
        }
        // The request is held for two frames so that the gun sees it, then withdrawn so that it
        // cannot start a second reload during the wait.
        f.Host.Step(2);
        GameMaster.isReloading = false;
        Input.SetButton("Reload", false);
        f.Seconds(3.5f);

        Assert.Equal((wantClip, wantReserve), State(f, slot));
        // The gun's reserve, the selector's copy and the text on screen are checked separately,
        // since a reload has to bring all three into step.
        Assert.Equal(wantReserve, f.Selector.WeaponsAmmo[slot]);
        Assert.True(f.Selector.canswitch);
        Assert.Equal(wantClip + " / " + wantReserve, f.AmmoText.Value);
    }

    [Fact]
    public void A_reload_blocks_switching_and_aiming_until_it_ends()
    {
        using var f = Equip(0);
        Load(f, 0, 20, 5, 200);
        GameMaster.isReloading = true;
        // Two frames are enough to start the reload but not to finish it, so the checks below see
        // the gun in the middle of it.
        f.Host.Step(2);
        GameMaster.isReloading = false;
        Assert.True(f.Rifle.isreloading);
        Assert.False(f.Selector.canswitch);
        Assert.False(f.Rifle.canaim);
        Assert.False(f.Crosshair.ActiveSelf);
        f.Seconds(3.5f);
        Assert.False(f.Rifle.isreloading);
        Assert.True(f.Selector.canswitch);
        Assert.True(f.Rifle.canaim);
    }

    [Theory]
    [InlineData(200, 20, 180)]
    [InlineData(1, 1, 0)]   // a reserve of one bullet still reloads when the clip runs dry
    public void Held_fire_with_three_bullets_fires_cycles_the_bolt_twice_and_then_reloads(int reserve, int wantClip, int wantReserve)
    {
        using var f = Equip(0);
        Load(f, 0, 20, 3, reserve);
        var r = f.Rifle;
        // IsPlaying is asked by clip name, so the three clips to watch are kept as names.
        var clips = new[] { r.fireAnim.Name, r.ejectshellAnim.Name, r.reloadAnim.Name };
        var seen = new List<string>();
        string? last = null;
        GameMaster.isFiring = true;
        for (int i = 0; i < 60 * 7; i++)
        {
            f.Host.Step();
            string? now = clips.FirstOrDefault(c => r.myanimation.IsPlaying(c));
            // Only a change of clip is written down, so a clip that lasts many frames counts once.
            // A frame with none of the three playing sets last to null, which lets the same clip
            // count again after a gap.
            if (now is not null && now != last)
            {
                seen.Add(now == r.fireAnim.Name ? "fire" : now == r.ejectshellAnim.Name ? "bolt" : "reload");
            }
            last = now;
            // The reserve drops when the reload takes its bullets. Letting go of fire at that
            // moment keeps the new clip unspent, so the counts at the end are those of the reload
            // alone.
            if (r.ammo < reserve)
            {
                GameMaster.isFiring = false;
            }
        }
        // The third shot empties the clip, so the reload follows it directly and the bolt comes
        // only after the reload.
        Assert.Equal(new[] { "fire", "bolt", "fire", "bolt", "fire", "reload", "bolt" }, seen.Take(7));
        Assert.Equal((wantClip, wantReserve), (r.currentammo, r.ammo));
    }

    [Fact]
    public void Held_fire_with_two_bullets_on_a_generic_gun_fires_twice_then_reloads()
    {
        using var f = Equip(1);
        Load(f, 1, 10, 2, 30);
        var g = f.Gun(1);
        int shots = 0;
        int previous = g.currentammo;
        GameMaster.isFiring = true;
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step();
            // A shot shows as a fall of exactly one since the frame before. The reload lifts the
            // count from 0 to 10 and so is not taken for a shot.
            if (g.currentammo == previous - 1)
            {
                shots++;
            }
            previous = g.currentammo;
            // Fire is released once the reload has begun, so the full clip of 10 survives to the
            // end and the reserve reads 30 - 10 = 20.
            if (g.isreloading)
            {
                GameMaster.isFiring = false;
            }
        }
        Assert.Equal(2, shots);
        Assert.Equal((10, 20), (g.currentammo, g.ammo));
    }

    // Counts the dry clicks that start on the gun's own source over `frames` frames.
    private static int DryClicks(HuntFixture f, AudioSource source, AudioClip click, int frames)
    {
        int clicks = 0;
        bool was = false;
        float position = 0f;
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            bool now = source.IsPlaying && source.Clip == click;
            // A click starts when the source begins sounding it, or starts it over.
            if (now && (!was || source.Time < position))
            {
                clicks++;
            }
            was = now;
            // The position goes back to zero in silence, so the next click is recognised by the
            // source starting and not by a stale time.
            position = now ? source.Time : 0f;
        }
        return clicks;
    }

    [Fact]
    public void An_empty_rifle_with_no_reserve_clicks_while_fire_is_held_and_never_reloads()
    {
        using var f = Equip(0);
        Load(f, 0, 20, 0, 0);
        var r = f.Rifle;
        // Half a second without fire must stay silent, which shows that the clicks counted next
        // come from the held trigger.
        Assert.Equal(0, DryClicks(f, r.myAudioSource, r.emptySound, 30));
        GameMaster.isFiring = true;
        int clicks = DryClicks(f, r.myAudioSource, r.emptySound, 60 * 2);
        Assert.True(clicks >= 2, $"clicks {clicks}");
        Assert.False(r.isreloading);
        Assert.False(f.Crosshair.ActiveSelf);
        Assert.Equal((0, 0), (r.currentammo, r.ammo));
    }

    [Fact]
    public void An_empty_generic_gun_clicks_only_while_the_scope_is_up_and_stays_unloadable()
    {
        using var f = Equip(1);
        Load(f, 1, 10, 0, 0);
        var g = f.Gun(1);
        GameMaster.isFiring = true;
        // From the hip the held trigger makes no sound for a whole second; raising the scope is
        // the only thing changed before the next count.
        Assert.Equal(0, DryClicks(f, g.myAudioSource, g.emptySound, 60));
        GameMaster.isZooming = true;
        Assert.True(DryClicks(f, g.myAudioSource, g.emptySound, 60 * 2) >= 2);
        GameMaster.isZooming = false;
        GameMaster.isFiring = false;

        // Once clip and reserve are both empty, a refill of the reserve does not reload by itself.
        f.Selector.PickAmmo(1, 30);
        // Two seconds with no input give a reload time to show itself if the refill had started
        // one.
        f.Seconds(2f);
        Assert.Equal((0, 30), (g.currentammo, g.ammo));
        Assert.False(g.canreload);
    }

    /// <summary>Writes down where the rays of a shot strike a flesh-tagged target.</summary>
    private sealed class Struck : Behaviour
    {
        public readonly List<Vector3> Points = new();
        public int Damages;

        /// <summary>
        /// The shot reaches this method and hitvector by name, since nothing in the game knows this
        /// private class. Both names must keep their exact spelling or the counts stay at zero.
        /// </summary>
        public void Damage(float d) => Damages++;

        public void hitvector(Vector3 p) => Points.Add(p);
    }

    [Fact]
    public void One_shot_of_a_gun_with_eight_projectiles_casts_eight_scattered_rays_for_one_bullet()
    {
        using var f = Equip(2);
        var g = f.Gun(2);
        Assert.Equal(8, g.projectilecount);
        var target = new SceneObject("Target") { Tag = "flesh" };
        target.Transform.Position = new Vector3(0f, 1.75f, 10f);
        // The box is 20 units wide with its near face 9.5 units ahead, so it catches rays that
        // stray sideways by up to about 46 degrees.
        target.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);
        var struck = target.AddComponent<Struck>();
        f.Host.Step();
        int before = g.currentammo;

        GameMaster.isFiring = true;
        f.Host.Step();
        GameMaster.isFiring = false;

        Assert.Equal(before - 1, g.currentammo);
        Assert.Equal(8, struck.Damages);
        Assert.Equal(8, struck.Points.Count);
        // Points are compared after rounding to four decimals; two rays striking the same spot
        // would merge and leave fewer than eight.
        Assert.Equal(8, struck.Points.Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4))).Distinct().Count());
    }

    [Fact]
    public void Shots_throw_spent_cases_from_a_fixed_ring()
    {
        using var f = Equip(1);
        // With no reserve behind it the clip cannot be refilled, so the final count shows how many
        // shots were fired.
        Load(f, 1, 30, 30, 0);
        int before = EngineState.ObjectCount;
        GameMaster.isFiring = true;
        f.Seconds(6f);
        GameMaster.isFiring = false;
        // This guards the check below, which would hold just as well if nothing had been fired:
        // fewer than 20 left of 30 means at least 11 shots.
        Assert.True(f.Gun(1).currentammo < 20, "the gun kept firing");
        Assert.Equal(before, EngineState.ObjectCount);
    }

    [Fact]
    public void A_rifle_shot_flashes_the_muzzle_briefly_puffs_smoke_sounds_and_throws_a_case_with_the_bolt()
    {
        using var f = Equip(0);
        var r = f.Rifle;
        var flash = r.muzzle.SceneObject;
        var smoke = r.muzzlesmoke.SceneObject.GetComponent<ParticleSystem>()!;
        Assert.False(flash.ActiveSelf);
        GameMaster.isFiring = true;
        f.Host.Step();
        GameMaster.isFiring = false;
        Assert.True(flash.ActiveSelf);
        Assert.True(smoke.ParticleCount >= 1);
        Assert.True(r.fireAudioSource.IsPlaying);
        Assert.Same(r.fireSound, r.fireAudioSource.Clip);
        Assert.InRange(r.fireAudioSource.Pitch, 0.9f, 1f);
        f.Host.Step(4);
        Assert.False(flash.ActiveSelf);

        // After the shot clip the bolt cycles with its sound, and a spent case flies out.
        f.Seconds(r.fireAnim.Length + 0.05f);
        Assert.True(r.myanimation.IsPlaying(r.ejectshellAnim.Name));
        Assert.Same(r.readySound, r.myAudioSource.Clip);
        f.Seconds(r.shellejectdelay + 0.1f);
        // Cases waiting in the ring are inactive, so filtering on active objects leaves just the
        // one in flight.
        var thrown = Assert.Single(EngineState.Objects, o => o.ActiveInHierarchy && o.GetComponent<SpentCase>() is not null);
        var flight = thrown.GetComponent<SpentCase>()!;
        Assert.True(flight.flying);
        Assert.True(Vector3.Distance(thrown.Transform.Position, r.shellPos.Position) < 1.5f);
        // It lands on the floor and stays there.
        f.Seconds(1.5f);
        Assert.False(flight.flying);
        Assert.Equal(0f, thrown.Transform.Position.Y, 0.02f);
    }
}
