/*
 * Checks the sequence of outcomes HouseAdSettings.NextLoad gives for a fill rate and a failure
 * pattern, calling it eight times on one instance because its answers depend on the loads before.
 */
using Talonmere.Game;

namespace Talonmere.Game.Tests.Services;

public sealed class HouseAdSettingsTests
{
    [Theory]
    [InlineData(1f, "", "++++++++")]
    [InlineData(0.75f, "", "+-+++-++")]
    [InlineData(0.5f, "", "+-+-+-+-")]
    [InlineData(0f, "", "--------")]
    [InlineData(1f, "..e", "++E++E++")]
    [InlineData(1f, "n.", "-+-+-+-+")]
    public void Loads_follow_the_failure_pattern_and_spread_the_fill_rate_evenly(float fill, string pattern, string expected)
    {
        var settings = new HouseAdSettings { FillRate = fill, FailurePattern = pattern };

        // Null is a filled load. With fill 0.75, loads 2 and 6 miss; pattern "..e" repeats every
        // three loads, so 3 and 6 are errors.
        string outcomes = string.Concat(Enumerable.Range(0, expected.Length).Select(_ => settings.NextLoad() switch
        {
            null => '+',
            "No fill" => '-',
            _ => 'E',
        }));

        Assert.Equal(expected, outcomes);
    }
}
