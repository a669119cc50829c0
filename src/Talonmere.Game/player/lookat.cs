#pragma warning disable CS8981 // the game keeps its lower-case script names
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Keeps its object turned toward the player.</summary>
public class lookat : Behaviour
{
    public Transform _player;
}
