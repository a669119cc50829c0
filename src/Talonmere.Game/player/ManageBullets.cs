using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Sets the loaded count of the equipped gun from its bullet upgrade level.</summary>
public class ManageBullets : Behaviour
{
}
