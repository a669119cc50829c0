using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Small text helpers of the services' screens.</summary>
internal static class UiText
{
    /// <summary>Sets <paramref name="text"/>'s value when there is a text.</summary>
    public static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
