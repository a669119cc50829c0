using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Walks its object along paths over the navigation grid (straight lines when none is baked),
/// following the terrain's height. Moved once per frame by the navigation system after the
/// frame's behaviours ran: it speeds up at <see cref="Acceleration"/> to <see cref="Speed"/>,
/// brakes so it comes to rest <see cref="StoppingDistance"/> short of the destination, and turns
/// toward its motion at <see cref="AngularSpeed"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Speed change in metres per second squared (0 or less: instant).</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance;

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation = true;

    /// <summary>Halts the agent at once while set; the path is kept and resumed when cleared.</summary>
    public bool IsStopped;

    private List<Vector3> _corners = new();
    private int _next;
    private Vector3 _destination;
    private Vector3 _velocity;
    private float _speed;
    private float _remaining;
    private bool _hasPath;
    private bool _hasDestination;

    /// <summary>Where the agent is going; setting it plans a path.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Current velocity over the ground in metres per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Whether the agent has a path it has not finished.</summary>
    public bool HasPath => _hasPath;

    /// <summary>Distance left along the path over the ground (0 without a destination).</summary>
    public float RemainingDistance => _remaining;

    /// <summary>The corners of the current path, the first being where it started.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>Plans a path from where the agent stands to <paramref name="target"/>; false when none exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (_hasPath && _hasDestination && Vector3.DistanceSquared(target, _destination) < 1e-8f)
        {
            return true;
        }
        if (!IsAlive)
        {
            _destination = target;
            _hasDestination = true;
            _hasPath = false;
            return false;
        }
        var pos = Transform.Position;
        if (TryRetarget(pos, target))
        {
            return true;
        }
        _destination = target;
        _hasDestination = true;
        if (!NavMesh.CalculatePath(pos, target, _corners))
        {
            _hasPath = false;
            _remaining = 0f;
            return false;
        }
        // A start moved off a blocked cell is walked to first.
        _next = HorizontalDistanceSquared(pos, _corners[0]) > 1e-6f ? 0 : 1;
        _hasPath = true;
        _remaining = Remaining(pos);
        return true;
    }

    // A destination that moved only a little (a chased player) keeps the path and moves its last corner,
    // when the last leg stays clear; no new search is needed.
    private bool TryRetarget(Vector3 pos, Vector3 target)
    {
        int last = _corners.Count - 1;
        if (!_hasPath || !_hasDestination || last < 1 || _next > last)
        {
            return false;
        }
        float reach = MathF.Max(1.5f, 1.5f * NavMesh.CellSize);
        if (HorizontalDistanceSquared(target, _destination) > reach * reach || !NavMesh.IsWalkable(target))
        {
            return false;
        }
        var legStart = _next == last ? pos : _corners[last - 1];
        if (!NavMesh.LineOfSight(legStart, target))
        {
            return false;
        }
        _destination = target;
        _corners[last] = NavMesh.OnGround(target);
        _remaining = Remaining(pos);
        return true;
    }

    /// <summary>Moves the agent at once (onto the ground), dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        var ground = NavSystem.GroundTerrain;
        if (ground is not null)
        {
            position.Y = ground.SampleHeight(position);
        }
        Transform.Position = position;
        ResetPath();
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _hasDestination = false;
        _corners.Clear();
        _velocity = Vector3.Zero;
        _speed = 0f;
        _remaining = 0f;
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => NavSystem.Add(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => NavSystem.Remove(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        _corners = new List<Vector3>();
        ResetPath();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        _velocity = Vector3.Zero;
        _speed = 0f;
    }

    internal void Step(float dt, Terrain? ground)
    {
        var t = Transform;
        var pos = t.Position;
        if (!_hasPath || IsStopped || dt <= 0f)
        {
            _velocity = Vector3.Zero;
            _speed = 0f;
            FollowGround(t, pos, ground);
            return;
        }
        _remaining = Remaining(pos);
        float stop = MathF.Max(StoppingDistance, 0f);
        if (_remaining <= stop + 1e-4f)
        {
            Arrive(t, pos, ground);
            return;
        }
        float top = MathF.Max(Speed, 0f);
        float speed = Acceleration > 0f ? MathX.MoveTowards(_speed, top, Acceleration * dt) : top;
        if (Acceleration > 0f)
        {
            // Brake so the agent comes to rest at the stopping distance.
            speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * (_remaining - stop)));
        }
        _speed = speed;
        float travel = MathF.Min(speed * dt, _remaining - stop);
        var start = pos;
        Vector3 heading = Vector3.Zero;
        while (travel > 1e-6f && _next < _corners.Count)
        {
            var c = _corners[_next];
            var d = new Vector3(c.X - pos.X, 0f, c.Z - pos.Z);
            float len = d.Length();
            if (len < 1e-5f)
            {
                _next++;
                continue;
            }
            if (heading == Vector3.Zero)
            {
                heading = d / len;
            }
            if (len <= travel)
            {
                pos.X = c.X;
                pos.Z = c.Z;
                pos.Y = c.Y;
                travel -= len;
                _next++;
            }
            else
            {
                float k = travel / len;
                pos.X += d.X * k;
                pos.Z += d.Z * k;
                pos.Y += (c.Y - pos.Y) * k;
                travel = 0f;
            }
        }
        while (_next < _corners.Count - 1 && HorizontalDistanceSquared(pos, _corners[_next]) < 1e-8f)
        {
            _next++;
        }
        var moved = new Vector3(pos.X - start.X, 0f, pos.Z - start.Z);
        _velocity = moved / dt;
        FollowGround(t, pos, ground);
        if (UpdateRotation && heading != Vector3.Zero)
        {
            var target = MathX.LookRotation(heading);
            t.Rotation = MathX.RotateTowards(t.Rotation, target, MathF.Max(AngularSpeed, 0f) * dt);
        }
        _remaining = Remaining(pos);
        if (_remaining <= stop + 1e-4f)
        {
            _hasPath = false;
            _velocity = Vector3.Zero;
            _speed = 0f;
        }
    }

    private void Arrive(Transform t, Vector3 pos, Terrain? ground)
    {
        _hasPath = false;
        _velocity = Vector3.Zero;
        _speed = 0f;
        FollowGround(t, pos, ground);
    }

    private static void FollowGround(Transform t, Vector3 pos, Terrain? ground)
    {
        if (ground is not null)
        {
            pos.Y = ground.SampleHeight(pos);
        }
        if (pos != t.Position)
        {
            t.Position = pos;
        }
    }

    private float Remaining(Vector3 pos)
    {
        if (_next >= _corners.Count)
        {
            return 0f;
        }
        float sum = MathF.Sqrt(HorizontalDistanceSquared(pos, _corners[_next]));
        for (int i = _next + 1; i < _corners.Count; i++)
        {
            sum += MathF.Sqrt(HorizontalDistanceSquared(_corners[i - 1], _corners[i]));
        }
        return sum;
    }

    private static float HorizontalDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
