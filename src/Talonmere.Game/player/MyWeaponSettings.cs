using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Gives the weapon selector the owned guns and the equipped gun.</summary>
public class MyWeaponSettings : Behaviour
{
}
