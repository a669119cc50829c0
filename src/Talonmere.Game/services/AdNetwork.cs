namespace Talonmere.Game;

/// <summary>The ad networks a show sequence can name. Values 1 and 6 are not used.</summary>
public enum AdNetwork
{
    EMPTY = -1,
    ADMOBINTERSTITIAL = 0,
    PIXRAADS = 2,
    FACEBOOKINTERSTITIAL = 3,
    ADMOBREWARDEDVIDEO = 4,
    PIXRAADSREWARDEDVIDEO = 5,
    FACEBOOKREWARDEDVIDEO = 7,
}
