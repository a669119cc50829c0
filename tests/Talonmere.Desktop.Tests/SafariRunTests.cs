using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// The Safari played end to end by input scripts on the real executable, headless: from the main
/// menu's Safari button through the animal, time-of-day, level and rifle screens into a night hunt
/// that the bot wins, then back to the level screen; a second run reads the result from its files.
/// </summary>
public sealed class SafariRunTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("talonmere-safari-test-");

    public SafariRunTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try
        {
            _temp.Delete(true);
        }
        catch (IOException)
        {
        }
    }

    private string Data => Path.Combine(_temp.FullName, "data");

    private GameRun Play(string name, string script)
    {
        string path = Path.Combine(_temp.FullName, name + ".txt");
        File.WriteAllText(path, script);
        var run = GameProcess.Run(["--headless", "--scene", "MainMenu", "--seed", "5", "--script", path, "--data-dir", Data], null, Timeout);
        _out.WriteLine($"--- {name} ---\n{run.Output}");
        Assert.False(run.TimedOut, $"{name} did not finish");
        Assert.Equal(0, run.ExitCode);
        return run;
    }

    // From the Safari's menu to the level screen of the bear (two steps right of the stag) by night.
    private const string MenuToBearByNight = """
        expect-scene Menu
        click Play
        expect-scene AnimalSelection
        click Right
        click Right
        click next
        expect-scene LevelSelection
        click Night
        expect-shown NightLevelsPanel
        """;

    // The same from the campaign's main menu, through its Safari button.
    private const string ToBearByNight = "expect-scene MainMenu\nclick Safari\n" + MenuToBearByNight;

    // Back from the level panel to the animal screen, which opens on the stag; left then right stores the stag.
    private const string ThenStagByNight = """
        click Back
        click Back
        expect-scene AnimalSelection
        click Left
        click Right
        click next
        expect-scene LevelSelection
        click Night
        expect-shown Night2Lock
        """;

    [Fact]
    public void A_night_hunt_won_with_the_bear_pays_fifty_coins_and_opens_night_level_two_for_the_bear_only_also_in_the_next_run()
    {
        Play("first", ToBearByNight + "\n" + """
            expect-shown Night2Lock
            click Night1
            expect-scene WeaponSelection
            click Play
            expect-scene Forest
            bot on
            expect-shown LevelCompletedPanel 120
            expect-pref Animal2NightL1 1
            click Menu
            """ + "\n" + MenuToBearByNight + "\n" + """
            expect-hidden Night2Lock
            expect-shown Night3Lock
            """ + "\n" + ThenStagByNight + "\nquit\n");

        var save = File.ReadAllText(Path.Combine(Data, "a.bin"));
        Assert.Matches(@"(^| )Coins : 1050 : System\.Int32", save);
        var prefs = File.ReadAllText(Path.Combine(Data, "prefs.txt"));
        Assert.Contains("i\tAnimal2NightL1\t1", prefs);
        Assert.DoesNotContain("Animal0NightL1", prefs);
        Assert.Contains("i\tLevelN\t1", prefs);
        Assert.Contains("i\tCurrentWeapon\t0", prefs);

        // A new run of the program reads the same from the files.
        Play("second", ToBearByNight + "\n" + """
            expect-pref Animal2NightL1 1
            expect-hidden Night2Lock
            expect-shown Night3Lock
            """ + "\n" + ThenStagByNight + "\nexpect-pref Animal0NightL1 0\nquit\n");
        Assert.Matches(@"(^| )Coins : 1050 : System\.Int32", File.ReadAllText(Path.Combine(Data, "a.bin")));
    }

    [Fact]
    public void A_locked_level_cannot_be_clicked_and_the_script_says_so()
    {
        string path = Path.Combine(_temp.FullName, "locked.txt");
        File.WriteAllText(path, ToBearByNight + "\nclick Night2\nquit\n");
        var run = GameProcess.Run(["--headless", "--scene", "MainMenu", "--script", path, "--data-dir", Data], null, Timeout);
        _out.WriteLine(run.Output);
        Assert.Equal(3, run.ExitCode);
        Assert.Matches(new Regex(@"Script failed at line \d+ \(click Night2\): no such button"), run.Output);
    }
}
