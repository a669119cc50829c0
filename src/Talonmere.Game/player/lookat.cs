/*
 * Faces its target from the first frame on, and searches the scene only while it holds no live
 * player.
 */
#pragma warning disable CS8981 // the game keeps its lower-case script names
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Keeps its object turned toward the player.</summary>
public class lookat : Behaviour
{
    public Transform? _player;

    protected override void OnStart() => Face();

    protected override void OnFrame() => Face();

    private void Face()
    {
        if (_player is null || _player.SceneObject.IsDestroyed)
        {
            // Null when no player is found: the rotation is then left alone and the next frame
            // searches again.
            _player = FindObjectOfType<playercontroller>()?.Transform;
        }
        if (_player is not null)
        {
            Transform.LookAt(_player.Position);
        }
    }
}
