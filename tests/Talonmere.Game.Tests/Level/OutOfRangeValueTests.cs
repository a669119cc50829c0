/*
 * Puts a level, weapon, volumes or coin total at or past the edge of its range into the saved
 * state, then checks the value the game works with. The level and wallet tests play a hunt to its
 * end by killing each tagged animal, and compare the wallet before and after. The weapon and
 * volume tests stop once the player or the settings have been loaded. The last test runs no game
 * code: it searches the source text for coin additions that bypass the saturating method.
 */
using System.Text.RegularExpressions;
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Hunt;
using Talonmere.Game.Tests.Player;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Level;

/// <summary>Saved values outside what the game has are brought inside it on use, so the level still plays and ends.</summary>
public class OutOfRangeValueTests
{
    /// <summary>
    /// Levels run from 0 to 9, so -1 is raised to 0, while 10, one past the end, and 99 both drop
    /// to 9.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(10, 9)]
    [InlineData(99, 9)]
    public void A_saved_level_outside_the_tables_plays_the_nearest_level_and_pays_for_it(int saved, int played)
    {
        var host = new HeadlessHost(1f / 30f);
        using var folder = new SaveFolder();
        try
        {
            Random.InitState(1234);
            // The bad level has to be saved before the restart and the scene load, because the
            // test is about a level that arrives from the save.
            DataCentre.CurrentLevel = saved;
            DataCentre.Save();
            SaveFolder.Restart();
            // The scene list is static, so it is emptied before the tables are registered for this
            // run.
            SceneList.Clear();
            SceneTable.Register();
            LaunchOptions.Parse(["--env", "1"]);
            host.Load(LaunchOptions.Apply()!);
            var parts = HuntingScene.Current!;
            host.Step(2);

            Assert.Equal(parts.Level.LevelAnimals[played], parts.Level.totalAnimals);
            Assert.Single(folder.Lines, l => l.Text.StartsWith($"Saved level {saved} is outside levels 0 to 9; playing level {played}", StringComparison.Ordinal));
            // Read before the animals die, so the later difference is the payment for this level
            // alone.
            int coins = DataCentre.Coins;
            foreach (var animal in SceneObject.FindObjectsWithTag("Animal"))
            {
                Messages.SendUpward(animal, "Damage", 100000f);
            }
            Assert.True(host.RunUntil(() => parts.Panels.Complete.SceneObject.ActiveInHierarchy, 8f), "the level did not end");
            // Cash and bonus are looked up by the level played, not the level saved: for a saved
            // 99 both come from entry 9.
            Assert.Equal(coins + DataCentre.LevelCompleteCash[played] + DataCentre.LevelCompleteBonus[played], DataCentre.Coins);
        }
        finally
        {
            // The parsed options are static too; parsing an empty list keeps "--env 1" from
            // reaching later tests.
            LaunchOptions.Parse([]);
        }
    }

    [Fact]
    public void A_win_with_the_wallet_near_the_int_limit_fills_it_to_the_limit()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        // Leaves room for 50 coins, less than the level pays. Unchecked int addition would wrap to
        // a negative wallet here.
        DataCentre.Coins = int.MaxValue - 50;
        foreach (var animal in SceneObject.FindObjectsWithTag("Animal"))
        {
            Messages.SendUpward(animal, "Damage", 100000f);
        }
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 8f), "the level did not end");

        Assert.Equal(int.MaxValue, DataCentre.Coins);
        // The second check after a reload shows that the limit also reached the save, not just the
        // value in memory.
        s.ReloadSave();
        Assert.Equal(int.MaxValue, DataCentre.Coins);
    }

    /// <summary>
    /// Slots run from 0 to 3, so 4 tests the first number past the end. The three bad numbers lead
    /// to the same gun in slot 2.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_saved_weapon_outside_the_slots_equips_the_first_owned_gun(int saved)
    {
        using var f = new HuntFixture(() =>
        {
            Prefs.SetInt("CurrentWeapon", saved);
            Prefs.SetInt("GunPurchased1", 1);
            Prefs.SetInt("GunPurchased3", 1);
            Prefs.SetInt("Gun3Bullet", 4);
        });
        f.BuildPlayer();
        f.DrawWeapon();

        Assert.Equal(2, f.Selector.currentWeapon);
        Assert.True(f.Slot(2).ActiveSelf);
        Assert.Equal(12, f.Gun(2).currentammo);
        Assert.Single(f.Lines, l => l.Contains($"Saved weapon {saved} is outside slots 0 to 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// NaN becomes full volume. It needs its own case because comparisons with NaN are false, so an
    /// ordinary clamp would let it through. The infinities go to the nearer end, and 0.25 is in
    /// range and stays.
    /// </summary>
    [Theory]
    [InlineData("NaN", "7", 1f, 1f)]
    [InlineData("-Infinity", "-0.5", 0f, 0f)]
    [InlineData("0.25", "Infinity", 0.25f, 1f)]
    public void Saved_volumes_read_back_between_silent_and_full(string music, string sound, float wantMusic, float wantSound)
    {
        using var folder = new SaveFolder();
        folder.Write("a.bin", $"MUSIC : {music} : System.Single ; SOUND : {sound} : System.Single\n");

        DataCentre.Load();

        Assert.Equal((wantMusic, wantSound), (DataCentre.MUSIC, DataCentre.SOUND));
    }

    /// <summary>A wallet grows only through <see cref="DataCentre.AddCoins"/>, which stops at the int limit.</summary>
    [Fact]
    public void Every_coin_payment_in_the_game_saturates()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file; root ends as
        // null if no parent has it.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Talonmere.sln")))
        {
            root = root.Parent;
        }
        Assert.NotNull(root);
        // Matches "Coins += 5" and "Coins = DataCentre.Coins + 5", but not "Coins = 5" or "Coins
        // -= 5". The search is textual and goes line by line, so a match inside a comment counts
        // as well.
        var plain = new Regex(@"\bCoins\s*(\+=|=\s*(DataCentre\.)?Coins\s*\+)");
        var found = Directory.EnumerateFiles(Path.Combine(root!.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => File.ReadLines(file).Select((line, i) => (file, line, i)))
            .Where(x => plain.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.file)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "pay coins with DataCentre.AddCoins:\n" + string.Join("\n", found));
    }
}
