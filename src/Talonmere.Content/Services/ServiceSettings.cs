using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Services;

/// <summary>
/// Every setting of the ads, game services and store links, in one place. The ad networks serve the
/// game's own house ads; their latency, fill rate and failure pattern decide how often the ad
/// mediation has to walk on or fail over. Addresses are https only; nothing here is a secret.
/// </summary>
public static class ServiceSettings
{
    // ---- Release dates (local midnight; the defaults let ads and icons show from the first run) --

    /// <summary>From this date on the ad mediation shows ads.</summary>
    public static readonly DateOnly AdsReleaseDate = new(2024, 1, 1);

    /// <summary>From this date on the marketing icons show.</summary>
    public static readonly DateOnly MarketingReleaseDate = new(2024, 1, 1);

    // ---- The three house ad networks ---------------------------------------------------------------
    // LoadLatency: real seconds a load takes. FillRate: share of loads filled (0 to 1), spread evenly.
    // FailurePattern: one character per load, cycled: '.' serve, 'n' no fill, 'e' network error.

    /// <summary>The mobile ad network: banners, an interstitial and a rewarded video.</summary>
    public static HouseAdSettings MobileNetwork() => new() { LoadLatency = 1.5f, FillRate = 1f, FailurePattern = "....e" };

    /// <summary>The video ad network: interstitial and rewarded videos by placement.</summary>
    public static HouseAdSettings VideoNetwork() => new() { LoadLatency = 2.5f, FillRate = 0.75f, FailurePattern = "" };

    /// <summary>The social network's interstitial.</summary>
    public static HouseAdSettings SocialNetwork() => new() { LoadLatency = 1f, FillRate = 1f, FailurePattern = "" };

    /// <summary>Real seconds before an interstitial card can be closed.</summary>
    public const float InterstitialCloseDelay = 3f;

    /// <summary>Real seconds a rewarded reel runs.</summary>
    public const float RewardedReelSeconds = 15f;

    // ---- Ad mediation ------------------------------------------------------------------------------

    /// <summary>
    /// The show sequences by slot: 0 main-menu environment buttons, 1 level start from level
    /// selection, 2 level-end and pause panels, 3 their home buttons, 4 rewarded videos.
    /// </summary>
    public static List<AdSequence> Sequences() =>
    [
        Slot(true, AdNetwork.PIXRAADS, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.FACEBOOKINTERSTITIAL),
        Slot(true, AdNetwork.PIXRAADS, AdNetwork.FACEBOOKINTERSTITIAL, AdNetwork.ADMOBINTERSTITIAL),
        Slot(false, AdNetwork.FACEBOOKINTERSTITIAL, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.PIXRAADS, AdNetwork.FACEBOOKINTERSTITIAL),
        Slot(true, AdNetwork.FACEBOOKINTERSTITIAL, AdNetwork.PIXRAADS, AdNetwork.ADMOBINTERSTITIAL),
        Slot(false, AdNetwork.ADMOBREWARDEDVIDEO, AdNetwork.ADMOBREWARDEDVIDEO, AdNetwork.PIXRAADSREWARDEDVIDEO),
    ];

    /// <summary>
    /// Where banner slot 1 (splash, loading, level), slot 2 (menus, end panels) and the rectangle sit.
    /// The level's clock and counter take the top edge, so the strips go to the bottom.
    /// </summary>
    public const AdPosition BannerPosition = AdPosition.Bottom;

    /// <inheritdoc cref="BannerPosition"/>
    public const AdPosition Banner02Position = AdPosition.Bottom;

    /// <inheritdoc cref="BannerPosition"/>
    public const AdPosition RectanglePosition = AdPosition.BottomLeft;

    /// <summary>Unit and placement names the house networks are asked for (labels only).</summary>
    public static class Units
    {
        public const string App = "talonmere-house";
        public const string Banner = "house-banner";
        public const string Banner02 = "house-banner-menus";
        public const string Rectangle = "house-rectangle";
        public const string Interstitial = "house-interstitial";
        public const string Rewarded = "house-rewarded";
        public const string VideoGame = "house-reels";
        public const string SocialInterstitial = "house-circle";
    }

    // ---- Game services -----------------------------------------------------------------------------

    /// <summary>Name of the local game-services provider, as the player reads it.</summary>
    public const string GamesProviderName = "Trophy Lodge";

    /// <summary>Name the player signs in with; empty takes the system's user name.</summary>
    public const string GamesProfileName = "";

    /// <summary>Whether the local provider accepts sign-in.</summary>
    public const bool GamesSignInAllowed = true;

    /// <summary>What the provider's presence check is asked about (the local provider checks its folder).</summary>
    public const string GamesAppId = "talonmere.trophy-lodge";

    /// <summary>The one leaderboard.</summary>
    public const string LeaderboardId = "talonmere-hunters";

    /// <summary>The 23 achievements; 1 to 7 by animals hunted, 8 to 10 by the last level of each environment.</summary>
    public static readonly AchievementInfo[] Achievements =
    [
        new("ach-01", "Tracker", "Bring down 5 animals"),
        new("ach-02", "Stalker", "Bring down 10 animals"),
        new("ach-03", "Woodsman", "Bring down 25 animals"),
        new("ach-04", "Seasoned Hunter", "Bring down 50 animals"),
        new("ach-05", "Centurion", "Bring down 100 animals"),
        new("ach-06", "Master of the Hunt", "Bring down 500 animals"),
        new("ach-07", "Legend of Talonmere", "Bring down 1000 animals"),
        new("ach-08", "Pine Forest Champion", "Complete the last hunt of the Pine Forest"),
        new("ach-09", "Autumn Valley Champion", "Complete the last hunt of the Autumn Valley"),
        new("ach-10", "Mountain Champion", "Complete the last hunt of the Snowy Mountains"),
        new("ach-11", "Steady Hand", "Hit three animals in a row without a miss"),
        new("ach-12", "Eagle Eye", "Bring down an animal from 100 m away"),
        new("ach-13", "Quiet Approach", "Complete a hunt without running"),
        new("ach-14", "Early Bird", "Complete a hunt with half its time left"),
        new("ach-15", "Clean Conscience", "Complete ten hunts without harming a protected animal"),
        new("ach-16", "Armourer", "Own every gun in the armoury"),
        new("ach-17", "Well Stocked", "Hold 50,000 coins at once"),
        new("ach-18", "Regular", "Collect the daily reward seven days in a row"),
        new("ach-19", "Night Owl", "Complete a hunt after dark"),
        new("ach-20", "Against the Clock", "Win a hunt in its last ten seconds"),
        new("ach-21", "Two for One", "Bring down two animals with one shot"),
        new("ach-22", "Survivor", "Win a hunt after being bitten"),
        new("ach-23", "Grand Tour", "Complete every hunt in all three environments"),
    ];

    // ---- Store links (https only) ------------------------------------------------------------------

    /// <summary>This game's store page.</summary>
    public const string ThisGamePage = "https://talonmere.example/store";

    /// <summary>The maker's page.</summary>
    public const string MakerPage = "https://talonmere.example/studio";

    /// <summary>The rate page of the scene-per-screen menu.</summary>
    public const string RatePage = "https://talonmere.example/store/rate";

    /// <summary>The page the install dialog of the games provider opens.</summary>
    public const string GamesProviderPage = "https://talonmere.example/trophy-lodge";

    /// <summary>Store pages of the four promoted games, in button order.</summary>
    public static readonly string[] PromotedGames =
    [
        "https://talonmere.example/games/duck-marsh",
        "https://talonmere.example/games/boar-ridge",
        "https://talonmere.example/games/trout-river",
        "https://talonmere.example/games/wolf-pass",
    ];

    // ---- What the house ads promote ----------------------------------------------------------------

    /// <summary>The game's own content the house ads point at; a promotion shows only while it applies.</summary>
    public static List<HousePromo> Promotions() =>
    [
        new("The Autumn Valley is waiting", "Clear all ten hunts of the Pine Forest to open it.", () => !Unlocked(1)),
        new("The Snowy Mountains are calling", "Finish the Autumn Valley and climb to the snow line.", () => Unlocked(1) && !Unlocked(2)),
        new("A sharper rifle in the armoury", "The Marksman holds true past 100 m. Spend your coins on it.", () => DataCentre.UnlockPrimaryWeapon.Length > 1 && DataCentre.UnlockPrimaryWeapon[1] == 0),
        new("Come back every day", "The daily reward grows with every day in a row."),
        new("Aim for the head", "Clean shots end the hunt sooner and leave more time on the clock."),
    ];

    private static bool Unlocked(int env) => env < DataCentre.UnlockEnvironment.Length && DataCentre.UnlockEnvironment[env];

    private static AdSequence Slot(bool skipFirst, AdNetwork failOver, params AdNetwork[] networks) =>
        new() { adSequence = [.. networks], failOver = failOver, skipFirst = skipFirst, isFirst = true };
}
