namespace Talonmere.Game;

/// <summary>Banner sizes of the ad settings. The banners requested are always the standard strip and the medium rectangle.</summary>
public enum BannerSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    SmartBanner = 4,
}
