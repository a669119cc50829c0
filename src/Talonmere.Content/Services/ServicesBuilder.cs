using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Services;

/// <summary>
/// The run's outside services, built by the first scene that asks and kept across every load: the
/// ad mediation over the three house ad networks, the reward manager, the game-services wrapper over
/// the local provider, and one overlay canvas above all menus that draws the house ads, the
/// leaderboard and achievement screens and the two-button dialog.
/// </summary>
public static class ServicesBuilder
{
    /// <summary>The overlay is drawn above the menu manager's canvas.</summary>
    public const int CanvasSortOrder = 200;

    /// <summary>What <see cref="Build"/> made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required HouseAdStage Stage { get; init; }
        public required GameServicesScreen Screen { get; init; }
        public required InGameDialog Dialog { get; init; }
        public required AdManager Ads { get; init; }
        public required RewardManager Rewards { get; init; }
        public required GPGManager Games { get; init; }
        public required LocalGameServices Provider { get; init; }
    }

    /// <summary>The parts of the run, or null before they were built.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>
    /// Builds the services unless the run already has them (a later scene then builds nothing), and
    /// hands the reward manager the scene's out-of-time offer, which free time closes.
    /// </summary>
    public static Parts? Build(FreeTimeController? freeTime = null)
    {
        if (Behaviour.Alive(Singleton<AdManager>.Instance))
        {
            if (Current is not null && Behaviour.Alive(Current.Rewards))
            {
                Current.Rewards.freeTimeController = freeTime;
            }
            return Current;
        }
        var root = new SceneObject("Services");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();

        var stage = HouseAdViews.Build(root);
        var screen = GameServicesViews.BuildScreen(root);
        var dialog = GameServicesViews.BuildDialog(root);

        AdNetworks.Mobile = new HouseMobileAds(stage, ServiceSettings.MobileNetwork());
        AdNetworks.Video = new HouseVideoAds(stage, ServiceSettings.VideoNetwork());
        AdNetworks.Social = new HouseSocialAds(stage, ServiceSettings.SocialNetwork());
        var provider = new LocalGameServices(ServiceSettings.GamesProviderName, ServiceSettings.GamesProfileName,
            ServiceSettings.GamesSignInAllowed, ServiceSettings.Achievements, screen);
        GameServices.Provider = provider;
        GameServices.Dialogs = dialog;

        Current = new Parts
        {
            Stage = stage,
            Screen = screen,
            Dialog = dialog,
            Ads = BuildAdManager(),
            Rewards = BuildRewards(freeTime),
            Games = BuildGames(),
            Provider = provider,
        };
        return Current;
    }

    private static AdManager BuildAdManager()
    {
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        var date = ServiceSettings.AdsReleaseDate;
        ads.Day = date.Day;
        ads.Month = date.Month;
        ads.Year = date.Year;
        ads.adSequences = ServiceSettings.Sequences();
        ads.admobBannerPosition = ServiceSettings.BannerPosition;
        ads.admobBannerPosition02 = ServiceSettings.Banner02Position;
        ads.admobBannerRectanglePosition = ServiceSettings.RectanglePosition;
        ads.aSAdmobAppID = ServiceSettings.Units.App;
        ads.aSAdmobBannerID = ServiceSettings.Units.Banner;
        ads.aSAdmobBannerID02 = ServiceSettings.Units.Banner02;
        ads.aSAdmobRectangleBannerID = ServiceSettings.Units.Rectangle;
        ads.aSAdmobInterstitialID = ServiceSettings.Units.Interstitial;
        ads.aSAdmobRewardedID = ServiceSettings.Units.Rewarded;
        ads.aSPixraAdsID = ServiceSettings.Units.VideoGame;
        ads.FbInterstitialID = ServiceSettings.Units.SocialInterstitial;
        return ads;
    }

    private static RewardManager BuildRewards(FreeTimeController? freeTime)
    {
        var rewards = new SceneObject("RewardManager").AddComponent<RewardManager>();
        rewards.freeTimeController = freeTime;
        return rewards;
    }

    private static GPGManager BuildGames()
    {
        var games = new SceneObject("GPGManager").AddComponent<GPGManager>();
        games.LeaderboardID = ServiceSettings.LeaderboardId;
        games.AchievementIDs = [.. ServiceSettings.Achievements.Select(a => a.Id)];
        games.ServicesAppID = ServiceSettings.GamesAppId;
        games.ServicesAppPage = ServiceSettings.GamesProviderPage;
        return games;
    }
}
