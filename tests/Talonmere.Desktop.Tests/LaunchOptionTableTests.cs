/*
 * Starts the game as a separate process and judges it by its output, its exit code and what it
 * leaves on disk. Each run is pointed, through an environment variable, at a data folder that does
 * not exist yet, so finding that folder afterwards means the launch went too far.
 */
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Xunit.Abstractions;

namespace Talonmere.Desktop.Tests;

/// <summary>The built game with malformed options: one line naming the option, exit code 2, and no file touched.</summary>
public sealed class LaunchOptionTableTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// xUnit builds a new instance for each row, so each run gets its own empty folder and one
    /// run's files cannot affect another's check.
    /// </summary>
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("talonmere-options-");

    public LaunchOptionTableTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _temp.Delete(recursive: true);

    [Theory]
    [InlineData(new[] { "--frames", "-1" }, "--frames needs a whole number from 0 up, not '-1'.")]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number from 0 up, not 'abc'.")]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number from 0 up.")]
    [InlineData(new[] { "--frames", "5", "--frames", "6" }, "--frames is given 2 times; give it once.")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a DIR, not an empty text.")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a DIR.")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a DIR.")]
    [InlineData(new[] { "--env" }, "--env needs a whole number from 1 to 3.")]
    [InlineData(new[] { "--level", "--bot" }, "--level needs a whole number from 0 to 9.")]
    [InlineData(new[] { "--level", "10" }, "--level needs a whole number from 0 to 9, not '10'.")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, not '1.5'.")]
    [InlineData(new[] { "--shot-when", "kill" }, "--shot-when needs 2 values (MOMENT FILE).")]
    [InlineData(new[] { "--shot-when", "noon", "x.png" }, "--shot-when needs a moment (scope, kill, complete, fail), not 'noon'.")]
    [InlineData(new[] { "--bogus" }, "Unrecognized command or argument '--bogus'.")]
    [InlineData(new[] { "ForestEnv01" }, "Unrecognized command or argument 'ForestEnv01'.")]
    [InlineData(new[] { "--bot", "yes" }, "Unrecognized command or argument 'yes'.")]
    public void A_malformed_option_is_one_line_and_exit_code_two_before_any_file_is_touched(string[] args, string line)
    {
        // The path is named but not created, because its absence is what the last assertion tests.
        string data = Path.Combine(_temp.FullName, "data");
        var env = new Dictionary<string, string> { [DataFolder.EnvironmentVariable] = data };
        // Were the line read as good, the run would stop at once on the missing scene (exit code 1).
        var run = GameProcess.Run(["--headless", "--scene", "NoSuchScene", .. args], env, TimeSpan.FromSeconds(60));
        _out.WriteLine(run.Output);

        Assert.False(run.TimedOut);
        // This code tells a refused command line apart from the missing scene's exit code 1, which
        // would mean the bad option had been accepted.
        Assert.Equal(ParsedOptions.BadUsageExitCode, run.ExitCode);
        // Exactly one line may hold the message: none means it was not reported, two means it was
        // printed twice.
        Assert.Single(run.Output.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain("Talonmere starting.", run.Output, StringComparison.Ordinal);
        // Stack trace lines in .NET start with "at", so this catches an unhandled exception. A
        // usage message containing that word between spaces would fail here too.
        Assert.DoesNotContain(" at ", run.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "the data folder was touched");
    }

    [Fact]
    public void Help_lists_every_option_and_starts_nothing()
    {
        string data = Path.Combine(_temp.FullName, "data");
        var run = GameProcess.Run(["--help"], new Dictionary<string, string> { [DataFolder.EnvironmentVariable] = data }, TimeSpan.FromSeconds(60));
        _out.WriteLine(run.Output);

        Assert.Equal(0, run.ExitCode);
        // The expected options come from the same lists the program declares, so a new option is
        // covered without editing this test.
        foreach (var option in DataFolder.Options.Concat(LaunchOptions.Options).Concat(CommandLine.Options))
        {
            // Name and help text must stand on the same line, so help wrapped over two lines would
            // fail.
            Assert.Contains(run.Output.Split('\n'), l => l.TrimStart().StartsWith(option.Name, StringComparison.Ordinal) && l.Contains(option.Help, StringComparison.Ordinal));
        }
        Assert.False(Directory.Exists(data), "the data folder was touched");
    }
}
