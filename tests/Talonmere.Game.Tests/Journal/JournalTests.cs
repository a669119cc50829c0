/*
 * Plays hunts to their different ends and reads back the record each one leaves in HuntJournal,
 * then tests the journal's file format and its menu screen with records made by hand. The hunt
 * tests compare the record with what they counted in the scene themselves. The other two write the
 * file first, and only then load it or open the screen on it.
 */
using Talonmere.Engine;
using Talonmere.Game.Tests.Hunt;
using Talonmere.Game.Tests.Menus;
using Talonmere.Game.Tests.State;
using Xunit;

namespace Talonmere.Game.Tests.Journal;

public class JournalTests
{
    [Fact]
    public void The_bots_cleared_hunt_is_journalled_with_its_shots_hits_and_kills_by_species()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: true);
        s.Host.Step(2);
        // Counted before the hunt, while all the quarry is alive, and grouped by the species name
        // the recorder itself derives from the object's name.
        var expected = SceneObject.FindObjectsWithTag("Animal").GroupBy(a => JournalRecorder.Species(a.Name))
            .ToDictionary(g => g.Key, g => g.Count());
        int shooterShots = 0;
        GunParts? gun = null;
        int lastClip = 0;
        // Every shot leaves one round fewer in the clip of the gun in hand; counted frame by frame, reloads aside.
        bool done = s.Host.RunUntil(() =>
        {
            var now = s.Parts.Player.GetComponentInChildren<GunParts>();
            // A drop counts only for the gun also held on the last check. From 5 rounds to 4 adds
            // one shot; a reload raises the number and adds none, and a change of gun only sets a
            // new starting point.
            if (now is not null && now == gun && now.currentammo < lastClip)
            {
                shooterShots += lastClip - now.currentammo;
            }
            gun = now;
            lastClip = now?.currentammo ?? 0;
            return s.Level.levelcompleteAb == 2;
        }, 70f);
        Assert.True(done, "the bot did not clear the level");
        s.Host.Step(2);

        var hunt = Assert.Single(HuntJournal.Load());
        Assert.Equal("complete", hunt.Outcome);
        Assert.Equal((1, 0, "campaign", "day"), (hunt.Environment, hunt.Level, hunt.Mode, hunt.TimeOfDay));
        // Both sides are sorted by species, because the order in which kills happened says nothing
        // about the order of the groups before the hunt.
        Assert.Equal(expected.OrderBy(k => k.Key), hunt.KillsBySpecies().ToDictionary(k => k.Species, k => k.Count).OrderBy(k => k.Key));
        Assert.Equal(shooterShots, hunt.Shots);
        // A kill takes at least one hit and a hit takes a shot, so hits must lie between the two
        // counts.
        Assert.InRange(hunt.Hits, hunt.Kills.Count, hunt.Shots);
        Assert.All(hunt.Kills, k => Assert.InRange(k.Distance, 1f, 100f));
        Assert.True(hunt.Path.Count >= 5, "the path was not followed");
        Assert.InRange(hunt.TimeUsed, 1f, 60f);
    }

    [Theory]
    [InlineData("failed: protected animal")]
    [InlineData("failed: time")]
    [InlineData("quit")]
    public void A_failed_or_left_hunt_is_journalled_once_with_its_outcome(string outcome)
    {
        using (var s = new HuntSession(env: 1, level: 0, bot: false))
        {
            s.Host.RunSeconds(2f);
            if (outcome == "failed: protected animal")
            {
                // Damage is dealt directly and not by a shot, which is why the record must still
                // show no shots at the end.
                SceneObject.FindObjectsWithTag("InnocentAnimal")[0].GetComponent<InnocentDamageManager>()!.Damage(1000f);
                Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Fail), 5f));
            }
            else if (outcome == "failed: time")
            {
                Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.FreeTime), 70f));
                // When time runs out the offer of free time opens first; the level fails only
                // after it is turned down.
                s.Parts.FreeTime.SkipButton();
                Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Fail), 6f));
            }
            else
            {
                // Leaving for the menu in mid-hunt is what makes the outcome "quit"; no panel is
                // involved.
                Scenes.Load("MainMenu");
            }
            // The extra second gives a second record time to appear, which Assert.Single would
            // then catch.
            s.Host.RunSeconds(1f);
            var hunt = Assert.Single(HuntJournal.Load());
            Assert.Equal(outcome, hunt.Outcome);
            Assert.Equal(0, hunt.Shots);
        }
    }

    [Fact]
    public void A_damaged_line_is_skipped_with_one_log_line_and_kept_while_the_rest_is_read_and_added_to()
    {
        using var folder = new SaveFolder();
        var first = new HuntRecord { Outcome = "complete", Environment = 2, Level = 3, Shots = 5, Hits = 4 };
        first.Kills.Add(new HuntKill("Boar", 41.5f, "Rifle", new(3f, -7f)));
        first.Path.Add(new(1f, 2f));
        var second = new HuntRecord { Outcome = "failed: time", Environment = 1, Shots = 2, Hits = 0 };
        // The first 20 characters of a real record stand for a line whose writing was cut short.
        string damaged = HuntJournal.Format(second)[..20];
        // Four lines: a good one, the cut one, one with the right start but senseless content, and
        // a good one after them, which shows that reading goes on past the damage.
        folder.Write(HuntJournal.FileName, HuntJournal.Format(first) + "\n" + damaged + "\nhunt1\tnonsense\n" + HuntJournal.Format(second) + "\n");

        var read = HuntJournal.Load();
        Assert.Equal(["complete", "failed: time"], read.Select(r => r.Outcome));
        // Four hits in five shots make an accuracy of 0.8, thus 80 percent.
        Assert.Equal(("Boar", 41.5f, 80f), (read[0].Kills[0].Species, read[0].Kills[0].Distance, read[0].Accuracy * 100f));
        Assert.Equal(2, folder.Warnings.Count(w => w.StartsWith("Journal line", StringComparison.Ordinal)));

        Assert.True(HuntJournal.Append(new HuntRecord { Outcome = "quit" }));
        // The raw text is read because Load skips the damaged line and could not show that
        // appending left it in place.
        var text = File.ReadAllText(HuntJournal.FilePath);
        Assert.Contains(damaged + "\n", text);
        Assert.Equal(["complete", "failed: time", "quit"], HuntJournal.Load().Select(r => r.Outcome));
    }

    [Fact]
    public void The_journal_screen_lists_newest_first_and_its_chart_points_are_the_last_fifty_accuracies()
    {
        // Sixty records an hour apart, oldest first. Hits run from 0 to 10 out of 10 shots and
        // start over, so neighbouring accuracies differ: record index 10 has 1, index 11 has 0 and
        // the last, index 59, has 0.4.
        var played = Enumerable.Range(0, 60).Select(i => new HuntRecord
        {
            When = new DateTime(2026, 1, 1).AddHours(i),
            Outcome = "complete",
            Environment = 1 + i % 3,
            Shots = 10,
            Hits = i % 11,
        }).ToList();
        // The file is written in the callback that runs before the menu scene, so the journal is
        // there when the screen opens.
        using var s = new MenuSceneSession(before: () =>
            File.WriteAllText(HuntJournal.FilePath, string.Join("\n", played.Select(HuntJournal.Format)) + "\n"));
        s.Click(s.Button("JournalButton"));
        Assert.True(s.Host.RunUntil(() => s.Top == nameof(JournalMenuController), 6f), "the journal did not open");
        var journal = (JournalMenuController)MenuManager.Instance!.TopStack!;

        // Skipping 10 of 60 leaves the last fifty, and the chart runs oldest to newest while the
        // rows run newest first.
        Assert.Equal(played.Skip(10).Select(r => r.Accuracy), journal.chartPoints);
        Assert.Equal(HuntSheetView.Describe(played[^1]), journal.rowTexts[0]!.Value);
        Assert.Same(journal.hunts[0], journal.sheet!.shown);

        s.Click(journal.rowButtons[3]!);
        Assert.Same(journal.hunts[3], journal.sheet.shown);
        // The label counts through the whole journal, so the newest hunt is #60 and not #50,
        // though only fifty are drawn.
        Assert.Equal("#60", journal.chartXLabels[2]!.Value);
    }
}
