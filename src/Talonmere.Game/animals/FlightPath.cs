using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Takes a flying bird round the scene's "Pos" targets in turn: when it comes within
/// <see cref="reach"/> of its target, its <see cref="FlyingBirdAI.targetObject"/> becomes the next one.
/// </summary>
public class FlightPath : Behaviour
{
    public float reach = 6f;
    public int startIndex;

    private FlyingBirdAI? bird;
    private int index = -1;

    protected override void OnStart()
    {
        bird = GetComponent<FlyingBirdAI>();
        Warmup.Clips(GetComponent<ClipPlayer>());
    }

    protected override void OnFrame()
    {
        if (bird is null || bird.isDead != 0)
        {
            return;
        }
        var targets = EngineState.Tagged("Pos");
        if (targets.Count == 0)
        {
            return;
        }
        if (index < 0)
        {
            index = ((startIndex % targets.Count) + targets.Count) % targets.Count;
            bird.targetObject = targets[index];
            return;
        }
        var target = bird.targetObject;
        if (SceneObject.Alive(target) && System.Numerics.Vector3.DistanceSquared(target!.Transform.Position, Transform.Position) > reach * reach)
        {
            return;
        }
        index = (index + 1) % targets.Count;
        bird.targetObject = targets[index];
    }
}
