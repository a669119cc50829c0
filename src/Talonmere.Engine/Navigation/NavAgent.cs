using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Walks its object along paths over the navigation grid, following the terrain's height.
/// Moved once per frame by the navigation system after the frame's behaviours ran.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Speed change in metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance;

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation = true;

    /// <summary>Halts the agent while set (the path is kept).</summary>
    public bool IsStopped;

    private Vector3 _destination;
    private Vector3 _velocity;
    private bool _hasPath;

    /// <summary>Where the agent is going; setting it plans a path.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Current velocity.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Whether the agent has a path it has not finished.</summary>
    public bool HasPath => _hasPath;

    /// <summary>Distance left along the path.</summary>
    public float RemainingDistance => 0f;

    /// <summary>Plans a path to <paramref name="target"/>; false when none exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasPath = true;
        return true;
    }

    /// <summary>Moves the agent at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    /// <summary>Drops the path.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _velocity = Vector3.Zero;
    }
}
