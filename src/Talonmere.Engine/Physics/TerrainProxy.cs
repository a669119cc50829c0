using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Talonmere.Engine;

/// <summary>
/// The terrain in the Jitter world: one broad-phase entry over the whole height field instead of a
/// triangle per cell. When a dynamic shape's bounds reach it, the triangles under the shape are
/// generated on the spot and their contacts registered with the world, so the terrain costs nothing
/// where no body is near it.
/// </summary>
internal sealed class TerrainProxy : IDynamicTreeProxy
{
    /// <summary>Separation within which a contact is registered ahead of touching (Jitter's speculative contacts).</summary>
    private const float SpeculativeMargin = 0.05f;

    /// <summary>A shape deeper than this below the surface has slipped through and is lifted separately.</summary>
    private const float SinkLimit = 1f;

    /// <summary>
    /// One contact id for the whole terrain: each body keeps a single arbiter with the ground, whose
    /// manifold holds its best points from whichever triangles it rests on.
    /// </summary>
    private readonly ulong _id;

    public TerrainProxy(ColliderProxy owner, Terrain terrain, JWorld world)
    {
        Owner = owner;
        Terrain = terrain;
        Origin = terrain.Transform.Position;
        Resolution = terrain.Resolution;
        Cell = terrain.CellSize;
        Heights = terrain.Heights;
        var min = new JVector(Origin.X, Origin.Y + owner.TerrainMin - 1f, Origin.Z);
        var max = new JVector(Origin.X + terrain.Size, Origin.Y + owner.TerrainMax + 1f, Origin.Z + terrain.Size);
        WorldBoundingBox = new JBoundingBox(min, max);
        _id = JWorld.RequestId();
    }

    public readonly ColliderProxy Owner;
    public readonly Terrain Terrain;
    public readonly Vector3 Origin;
    public readonly int Resolution;
    public readonly float Cell;
    public readonly float[] Heights;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    /// <summary>Collides one dynamic shape with the triangles under its bounds.</summary>
    public void Collide(RigidBodyShape shape, JWorld world, float dt)
    {
        var body = shape.RigidBody;
        if (body is null || Resolution < 2 || Heights.Length < Resolution * Resolution)
        {
            return;
        }
        // Reach as far as the body travels this step, so fast bodies meet the ground ahead of time.
        var box = shape.WorldBoundingBox;
        var travel = body.Velocity * dt;
        box.Min += JVector.Min(travel, JVector.Zero);
        box.Max += JVector.Max(travel, JVector.Zero);
        float margin = MathF.Max(SpeculativeMargin, travel.Length() * 1.25f);
        int last = Resolution - 2;
        int x0 = Math.Clamp((int)MathF.Floor((box.Min.X - Origin.X) / Cell), 0, last);
        int x1 = Math.Clamp((int)MathF.Floor((box.Max.X - Origin.X) / Cell), 0, last);
        int z0 = Math.Clamp((int)MathF.Floor((box.Min.Z - Origin.Z) / Cell), 0, last);
        int z1 = Math.Clamp((int)MathF.Floor((box.Max.Z - Origin.Z) / Cell), 0, last);
        if ((box.Max.X - Origin.X) / Cell < 0f || (box.Max.Z - Origin.Z) / Cell < 0f
            || (box.Min.X - Origin.X) / Cell > Resolution - 1 || (box.Min.Z - Origin.Z) / Cell > Resolution - 1)
        {
            return;
        }
        var pos = body.Position;
        var rot = body.Orientation;
        float minY = box.Min.Y - Origin.Y - margin;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i00 = z * Resolution + x;
                float h00 = Heights[i00];
                float h10 = Heights[i00 + 1];
                float h01 = Heights[i00 + Resolution];
                float h11 = Heights[i00 + Resolution + 1];
                if (MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) < minY)
                {
                    continue;
                }
                var p00 = Corner(x, z, h00);
                var p10 = Corner(x + 1, z, h10);
                var p01 = Corner(x, z + 1, h01);
                var p11 = Corner(x + 1, z + 1, h11);
                CollideTriangle(p00, p01, p11, shape, body, pos, rot, world, margin);
                CollideTriangle(p00, p11, p10, shape, body, pos, rot, world, margin);
            }
        }
    }

    private JVector Corner(int x, int z, float h) => new(Origin.X + x * Cell, Origin.Y + h, Origin.Z + z * Cell);

    /// <summary>
    /// The shape's deepest point below the plane of a triangle under its bounds becomes a contact
    /// pushing straight out of the ground. The terrain is smooth next to the size of the bodies on it,
    /// so the planes of neighbouring triangles nearly agree. One support query per triangle keeps this
    /// cheap; Jitter's persistent manifold gathers the points of a resting body over a few steps.
    /// </summary>
    private void CollideTriangle(in JVector a, in JVector b, in JVector c, RigidBodyShape shape, JBody body,
        in JVector pos, in JQuaternion rot, JWorld world, float margin)
    {
        var normal = JVector.Cross(c - a, b - a);
        float len = normal.Length();
        if (len < 1e-12f)
        {
            return;
        }
        normal *= 1f / len;
        if (normal.Y < 0f)
        {
            normal = -normal;
        }
        var localDir = JVector.ConjugatedTransform(-normal, rot);
        shape.SupportMap(localDir, out var local);
        var deepest = JVector.Transform(local, rot) + pos;
        float distance = JVector.Dot(deepest - a, normal);
        if (distance > margin || distance < -SinkLimit)
        {
            return;
        }
        var onGround = deepest - normal * distance;
        world.RegisterContact(_id, shape.ShapeId, world.NullBody, body, onGround, deepest, normal, ContactData.SolveMode.None);
        if (distance < 0.01f)
        {
            PhysicsWorld.NoteContact(Owner, body.Tag as PhysicsEntity);
        }
    }
}
