using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>A marker some scenes carry; it does nothing.</summary>
public class AnalyticsChecker : Behaviour
{
}
