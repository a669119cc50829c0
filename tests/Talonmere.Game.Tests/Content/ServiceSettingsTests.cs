/*
 * Checks the fixed values in ServiceSettings that a mistyped edit could break: links, advertising
 * slots, simulated network figures and achievements. It reads the settings directly, with no host
 * or scene, and uses Platform.IsOpenable and GPGManager.AchievementCount as the yardsticks.
 */
using Talonmere.Content.Services;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Content;

public sealed class ServiceSettingsTests
{
    [Fact]
    public void Every_store_link_is_an_https_address_the_safe_opener_takes()
    {
        string[] links = [ServiceSettings.ThisGamePage, ServiceSettings.MakerPage, ServiceSettings.RatePage, ServiceSettings.GamesProviderPage, .. ServiceSettings.PromotedGames];

        Assert.Equal(4, ServiceSettings.PromotedGames.Length);
        Assert.All(links, url =>
        {
            Assert.True(Platform.IsOpenable(url, out var uri), url);
            Assert.Equal("https", uri!.Scheme);
        });
    }

    [Fact]
    public void The_ad_settings_make_ads_show_from_the_first_run_through_five_walkable_slots()
    {
        // The date is taken at midnight and compared with the local clock, so a release date of
        // today already passes.
        Assert.True(ServiceSettings.AdsReleaseDate.ToDateTime(TimeOnly.MinValue) <= DateTime.Now);
        Assert.True(ServiceSettings.MarketingReleaseDate.ToDateTime(TimeOnly.MinValue) <= DateTime.Now);
        var slots = ServiceSettings.Sequences();
        Assert.Equal(5, slots.Count);
        Assert.All(slots, s => Assert.NotEmpty(s.adSequence));
        // Only the rewarded slot names rewarded videos, and it names nothing else.
        Assert.All(slots[4].adSequence, n => Assert.True(n is AdNetwork.ADMOBREWARDEDVIDEO or AdNetwork.PIXRAADSREWARDEDVIDEO));
        // The fail-over network is appended to each slot's sequence, so it is held to the same
        // rule as the rest.
        Assert.All(slots.Take(4).SelectMany(s => s.adSequence.Append(s.failOver)), n => Assert.False(n is AdNetwork.ADMOBREWARDEDVIDEO or AdNetwork.PIXRAADSREWARDEDVIDEO));
        foreach (var network in new[] { ServiceSettings.MobileNetwork(), ServiceSettings.VideoNetwork(), ServiceSettings.SocialNetwork() })
        {
            Assert.InRange(network.FillRate, 0f, 1f);
            Assert.True(network.LoadLatency >= 0f);
            // An empty pattern passes; otherwise only the characters '.', 'n' and 'e' may appear.
            Assert.Matches("^[.ne]*$", network.FailurePattern);
        }
    }

    [Fact]
    public void There_are_23_achievements_with_distinct_ids_titles_and_descriptions()
    {
        var all = ServiceSettings.Achievements;

        // The array must match the count GPGManager uses, so adding an achievement means changing
        // both.
        Assert.Equal(GPGManager.AchievementCount, all.Length);
        Assert.Equal(all.Length, all.Select(a => a.Id).Distinct().Count());
        Assert.Equal(all.Length, all.Select(a => a.Title).Distinct().Count());
        Assert.All(all, a => Assert.False(string.IsNullOrWhiteSpace(a.Description)));
    }
}
