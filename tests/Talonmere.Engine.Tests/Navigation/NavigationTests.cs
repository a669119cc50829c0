using System.Numerics;

namespace Talonmere.Engine.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly string _dir;
    private readonly HeadlessHost _host;

    public NavigationTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "talonmere-nav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        DataFolder.Use(_dir);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A 64 m square terrain, flat at <paramref name="height"/>, optionally with a steep bank along x in [lo, hi].</summary>
    private static Terrain MakeTerrain(float height = 2f, float bankLo = -1f, float bankHi = -1f)
    {
        var o = new SceneObject("Ground");
        var t = o.AddComponent<Terrain>();
        t.Resolution = 65;
        t.Size = 64f;
        t.Heights = new float[65 * 65];
        for (int z = 0; z < 65; z++)
        {
            for (int x = 0; x < 65; x++)
            {
                // A cliff: 3 m of rise per 1 m cell inside the bank.
                float h = height;
                if (x > bankLo && bankLo >= 0f)
                {
                    h += 3f * (MathF.Min(x, bankHi) - bankLo);
                }
                t.Heights[z * 65 + x] = h;
            }
        }
        EngineState.FlushCreations();
        return t;
    }

    private static NavAgent MakeAgent(Vector3 at)
    {
        var o = new SceneObject("Deer");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        EngineState.FlushCreations();
        return a;
    }

    private static bool InsideWall(Vector3 p) => p.X > 20f && p.X < 44f && p.Z > 31f && p.Z < 33f;

    [Fact]
    public void AgentWalksAroundAWallToItsDestinationOnTheGround()
    {
        var terrain = MakeTerrain();
        var wall = new List<NavObstacle> { NavObstacle.Box(new Vector3(32f, 3f, 32f), new Vector3(12f, 1f, 1f)) };
        NavMesh.Bake(terrain, wall, 1f, 40f);
        Assert.True(NavMesh.IsBaked);

        var start = new Vector3(32f, 0f, 24f);
        var goal = new Vector3(32.5f, 0f, 40.5f);
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(start, goal, corners));
        Assert.True(corners.Count >= 3, "the path must bend around the wall");
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(NavMesh.LineOfSight(corners[i - 1], corners[i]), $"leg {i} crosses a blocked cell");
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        // Around the end of the wall (12 m to the side) and back: far longer than the 16.5 m straight line,
        // but smoothed well below the 8-neighbour staircase.
        Assert.InRange(length, 2f * MathF.Sqrt(12.4f * 12.4f + 8f * 8f) - 0.5f, 32f);
        Assert.Equal(2f, corners[0].Y, 3);

        var agent = MakeAgent(start);
        agent.StoppingDistance = 0.2f;
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.InRange(agent.RemainingDistance, length - 0.01f, length + 0.01f);

        float maxSpeed = 0f;
        bool arrived = false;
        for (int frame = 0; frame < 60 * 20 && !arrived; frame++)
        {
            _host.Step();
            var p = agent.Transform.Position;
            Assert.False(InsideWall(p), $"agent walked through the wall at {p}");
            Assert.Equal(2f, p.Y, 3);
            maxSpeed = MathF.Max(maxSpeed, agent.Velocity.Length());
            arrived = !agent.HasPath;
        }
        Assert.True(arrived);
        var end = agent.Transform.Position;
        float left = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(goal.X, goal.Z));
        Assert.InRange(left, 0.15f, 0.25f);
        Assert.InRange(maxSpeed, 3.4f, 3.51f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Facing roughly the last leg's direction (toward +z after rounding the wall's end).
        Assert.True(agent.Transform.Forward.Z > 0.3f);
    }

    [Fact]
    public void StoppedAgentHoldsItsPathAndResumesAndWarpDropsIt()
    {
        var terrain = MakeTerrain();
        NavMesh.Bake(terrain, Array.Empty<NavObstacle>(), 1f, 40f);
        var agent = MakeAgent(new Vector3(5f, 0f, 5f));
        agent.SetDestination(new Vector3(50f, 0f, 5f));
        _host.Step(30);
        var held = agent.Transform.Position;
        Assert.True(held.X > 5.5f);
        agent.IsStopped = true;
        _host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        _host.Step(5);
        Assert.True(agent.Transform.Position.X > held.X);

        agent.Warp(new Vector3(10f, 40f, 20f));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(10f, 2f, 20f), agent.Transform.Position);
        _host.Step(10);
        Assert.Equal(new Vector3(10f, 2f, 20f), agent.Transform.Position);
    }

    [Fact]
    public void WithoutABakedGridAgentsWalkStraightOverTheTerrain()
    {
        MakeTerrain(height: 1.5f);
        Assert.False(NavMesh.IsBaked);
        var agent = MakeAgent(new Vector3(4f, 9f, 4f));
        Assert.True(agent.SetDestination(new Vector3(14f, 0f, 4f)));
        Assert.True(_host.RunUntil(() => !agent.HasPath, 10f));
        var p = agent.Transform.Position;
        Assert.Equal(14f, p.X, 3);
        Assert.Equal(4f, p.Z, 3);
        Assert.Equal(1.5f, p.Y, 3);
        Assert.Equal(0f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void EnclosedGoalHasNoPath()
    {
        var terrain = MakeTerrain();
        var ring = new List<NavObstacle>();
        for (int i = 0; i < 64; i++)
        {
            float a = i / 64f * MathF.Tau;
            ring.Add(NavObstacle.Circle(new Vector3(32f + 8f * MathF.Cos(a), 0f, 32f + 8f * MathF.Sin(a)), 0.6f));
        }
        NavMesh.Bake(terrain, ring, 1f, 40f);
        var corners = new List<Vector3>();
        Assert.False(NavMesh.CalculatePath(new Vector3(5f, 0f, 5f), new Vector3(32f, 0f, 32f), corners));
        Assert.Empty(corners);
        // Known to be walled off from the bake: no search floods the field outside to find out.
        Assert.Equal(0, NavMesh.LastExpanded);
        var agent = MakeAgent(new Vector3(5f, 0f, 5f));
        Assert.False(agent.SetDestination(new Vector3(32f, 0f, 32f)));
        Assert.False(agent.HasPath);
        // Inside the ring to inside the ring is fine.
        Assert.True(NavMesh.CalculatePath(new Vector3(30f, 0f, 30f), new Vector3(34f, 0f, 34f), corners));
    }

    [Theory]
    // Source inside a trunk (radius 2 + 0.4 clearance at 20.5, 20.5): the nearest open cell centre is a diagonal one
    // 2.42 m away (straight out along an axis the first open centre is 2.5 m or more away).
    [InlineData(20.6f, 21f, 5f, true, 22.5f, 22.5f)]
    // Too small a search radius from inside the trunk.
    [InlineData(20.6f, 21f, 2.4f, false, 0f, 0f)]
    // On open ground: its own cell's centre.
    [InlineData(10.2f, 10.9f, 1f, true, 10.5f, 10.5f)]
    // On the cliff (x > 40): the foot of the bank.
    [InlineData(45.3f, 12.2f, 8f, true, 40.5f, 12.5f)]
    // Off the terrain: the nearest edge cell.
    [InlineData(-3f, 10.5f, 4f, true, 0.5f, 10.5f)]
    public void SamplePositionFindsTheNearestWalkableCell(float x, float z, float maxDistance, bool found, float ex, float ez)
    {
        var terrain = MakeTerrain(height: 2f, bankLo: 41f, bankHi: 60f);
        NavMesh.Bake(terrain, new[] { NavObstacle.Circle(new Vector3(20.5f, 0f, 20.5f), 2f) }, 1f, 40f);
        bool ok = NavMesh.SamplePosition(new Vector3(x, 7f, z), out var hit, maxDistance);
        Assert.Equal(found, ok);
        if (found)
        {
            Assert.Equal(ex, hit.X, 3);
            Assert.Equal(ez, hit.Z, 3);
            Assert.Equal(terrain.SampleHeight(hit), hit.Y, 3);
            Assert.True(NavMesh.IsWalkable(hit));
        }
    }

    private static Collider Place<T>(string name, Vector3 at, int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<T>();
    }

    [Fact]
    public void PlainBakeCutsOutStaticCollidersOnly()
    {
        var terrain = MakeTerrain();
        ((BoxCollider)Place<BoxCollider>("Hut", new Vector3(10f, 3f, 10f))).Size = new Vector3(4f, 2f, 4f);
        ((SphereCollider)Place<SphereCollider>("Boulder", new Vector3(30f, 2.5f, 10f))).Radius = 1f;
        ((BoxCollider)Place<BoxCollider>("Crate", new Vector3(50f, 3f, 10f))).SceneObject.AddComponent<RigidBody>();
        Place<BoxCollider>("Gate", new Vector3(10f, 3f, 30f)).IsTrigger = true;
        ((BoxCollider)Place<BoxCollider>("Fence", new Vector3(30f, 3f, 30f), layer: 5)).Size = new Vector3(4f, 2f, 4f);
        ((SphereCollider)Place<SphereCollider>("Bird", new Vector3(50f, 9f, 30f))).Radius = 1f;
        ((BoxCollider)Place<BoxCollider>("Plank", new Vector3(10f, 2.05f, 50f))).Size = new Vector3(4f, 0.1f, 4f);
        EngineState.FlushCreations();
        NavMesh.IgnoreLayerMask = 1 << 5;
        try
        {
            NavMesh.Bake(terrain);
        }
        finally
        {
            NavMesh.IgnoreLayerMask = 0;
        }
        Assert.False(NavMesh.IsWalkable(new Vector3(10f, 0f, 10f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(11.9f, 0f, 10f)));
        Assert.False(NavMesh.IsWalkable(new Vector3(30f, 0f, 10f)));
        Assert.True(NavMesh.IsWalkable(new Vector3(50f, 0f, 10f)), "a body's collider moves; it is not baked");
        Assert.True(NavMesh.IsWalkable(new Vector3(10f, 0f, 30f)), "triggers are walked through");
        Assert.True(NavMesh.IsWalkable(new Vector3(30f, 0f, 30f)), "ignored layer");
        Assert.True(NavMesh.IsWalkable(new Vector3(50f, 0f, 30f)), "high above the ground");
        Assert.True(NavMesh.IsWalkable(new Vector3(10f, 0f, 50f)), "low enough to step over");
        Assert.True(NavMesh.IsWalkable(new Vector3(20f, 0f, 10f)));
    }

    /// <summary>Rocks and logs scattered at random: a good share of the field blocked, with small closed pockets.</summary>
    private static List<NavObstacle> Clutter()
    {
        var rocks = new List<NavObstacle>();
        for (int i = 0; i < 140; i++)
        {
            var at = new Vector3(Random.Range(0f, 64f), 0f, Random.Range(0f, 64f));
            rocks.Add(Random.Value < 0.5f
                ? NavObstacle.Circle(at, Random.Range(0.2f, 2f))
                : NavObstacle.Box(at, new Vector3(Random.Range(0.2f, 4f), 0f, Random.Range(0.2f, 0.8f))));
        }
        return rocks;
    }

    /// <summary>
    /// Fences across the field with the gap at alternate ends (the way through doubles back four times),
    /// trunks between them, and a closed pen in one corner: the straight-line estimate is far off everywhere.
    /// </summary>
    private static List<NavObstacle> Switchbacks()
    {
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? 26f : 38f;
            obstacles.Add(NavObstacle.Box(new Vector3(x, 0f, 12f + 12f * i), new Vector3(26f, 0f, 0.6f)));
        }
        for (int i = 0; i < 40; i++)
        {
            obstacles.Add(NavObstacle.Circle(new Vector3(Random.Range(0f, 64f), 0f, Random.Range(0f, 64f)), Random.Range(0.2f, 0.8f)));
        }
        obstacles.Add(NavObstacle.Box(new Vector3(58f, 0f, 4f), new Vector3(6f, 0f, 0.5f)));
        obstacles.Add(NavObstacle.Box(new Vector3(53.5f, 0f, 1f), new Vector3(0.5f, 0f, 3f)));
        return obstacles;
    }

    /// <summary>A few trunks on open ground: long diagonal runs that cross the goal's row or column far from any turn.</summary>
    private static List<NavObstacle> Glade()
    {
        var trunks = new List<NavObstacle>();
        for (int i = 0; i < 12; i++)
        {
            trunks.Add(NavObstacle.Circle(new Vector3(Random.Range(4f, 60f), 0f, Random.Range(4f, 60f)), Random.Range(0.2f, 1.2f)));
        }
        return trunks;
    }

    [Theory]
    // Field, and the share of it left walkable (at least, at most).
    [InlineData("clutter", 0.5f, 0.9f)]
    [InlineData("switchbacks", 0.5f, 0.9f)]
    [InlineData("glade", 0.95f, 1f)]
    public void EverySearchFindsPathsAsShortAsPlainCellByCellSearch(string field, float minOpen, float maxOpen)
    {
        var terrain = MakeTerrain();
        Random.InitState(7);
        NavMesh.Bake(terrain, field switch { "clutter" => Clutter(), "switchbacks" => Switchbacks(), _ => Glade() }, 1f, 40f);
        Assert.InRange(NavMesh.WalkableCount, (int)(64 * 64 * minOpen), (int)(64 * 64 * maxOpen));
        int compared = 0;
        for (int i = 0; i < 300; i++)
        {
            int ax = Random.Range(0, 64), az = Random.Range(0, 64), bx = Random.Range(0, 64), bz = Random.Range(0, 64);
            // The reference: A* stepping cell by cell with only the straight-line (octile) estimate.
            float plain = NavMesh.GridDistance(ax, az, bx, bz, jumpPoints: false, landmarks: false);
            float cells = NavMesh.GridDistance(ax, az, bx, bz, jumpPoints: false);
            float jumps = NavMesh.GridDistance(ax, az, bx, bz, jumpPoints: true);
            float jumpsPlain = NavMesh.GridDistance(ax, az, bx, bz, jumpPoints: true, landmarks: false);
            string pair = $"({ax},{az}) to ({bx},{bz})";
            Assert.False(float.IsNaN(cells) || float.IsNaN(jumps) || float.IsNaN(jumpsPlain), $"broken chain of cells from {pair}");
            Assert.True(MathF.Abs(plain - cells) < 1e-3f, $"{pair}: {plain} plain, {cells} with landmarks");
            Assert.True(MathF.Abs(plain - jumps) < 1e-3f, $"{pair}: {plain} plain, {jumps} by jump points with landmarks");
            Assert.True(MathF.Abs(plain - jumpsPlain) < 1e-3f, $"{pair}: {plain} plain, {jumpsPlain} by jump points");
            if (plain > 0f)
            {
                compared++;
            }
        }
        Assert.True(compared > 150, $"only {compared} pairs had paths");
        if (field == "switchbacks")
        {
            // The pen: open inside, no way in.
            Assert.True(NavMesh.IsWalkable(new Vector3(58.5f, 0f, 1.5f)));
            Assert.Equal(-1f, NavMesh.GridDistance(58, 1, 10, 60, jumpPoints: true));
            Assert.Equal(-1f, NavMesh.GridDistance(58, 1, 10, 60, jumpPoints: false, landmarks: false));
            Assert.True(NavMesh.GridDistance(58, 1, 62, 2, jumpPoints: true) > 0f);
            // Corner to corner past every fence: far longer than the straight line.
            float through = NavMesh.GridDistance(2, 2, 2, 62, jumpPoints: true);
            Assert.Equal(NavMesh.GridDistance(2, 2, 2, 62, jumpPoints: false, landmarks: false), through, 3);
            Assert.True(through > 150f, $"{through}");
        }
    }

    [Theory]
    // Field, and how many of the 400 paths must turn at least one corner.
    [InlineData("clutter", 100)]
    [InlineData("switchbacks", 100)]
    [InlineData("glade", 50)]
    public void SmoothingClearsOpenStretchesWithTheSameCornersAsTestingEveryCell(string field, int minBent)
    {
        var terrain = MakeTerrain();
        Random.InitState(11);
        NavMesh.Bake(terrain, field switch { "clutter" => Clutter(), "switchbacks" => Switchbacks(), _ => Glade() }, 1f, 40f);
        var fast = new List<Vector3>();
        var cellByCell = new List<Vector3>();
        int bent = 0;
        try
        {
            for (int i = 0; i < 400; i++)
            {
                // Ends anywhere in their cells, so the first and last lines do not start from a centre.
                var from = new Vector3(Random.Range(0.2f, 63.8f), 0f, Random.Range(0.2f, 63.8f));
                var to = new Vector3(Random.Range(0.2f, 63.8f), 0f, Random.Range(0.2f, 63.8f));
                NavMesh.UseTriangles = false;
                bool found = NavMesh.CalculatePath(from, to, cellByCell);
                NavMesh.UseTriangles = true;
                Assert.Equal(found, NavMesh.CalculatePath(from, to, fast));
                Assert.True(cellByCell.SequenceEqual(fast), $"{from} to {to}: {fast.Count} corners, {cellByCell.Count} testing every cell");
                if (fast.Count > 2)
                {
                    bent++;
                }
            }
        }
        finally
        {
            NavMesh.UseTriangles = true;
        }
        Assert.True(bent >= minBent, $"only {bent} paths turned a corner");
    }

    [Fact]
    public void LineToAPointOnACellCornerEndsInThatPointsOwnCell()
    {
        var terrain = MakeTerrain();
        // Two single blocked cells: (9, 11) beyond the corner (10, 11) seen from cell (10, 10), and (11, 11) itself.
        NavMesh.Bake(terrain, new[] { NavObstacle.Circle(new Vector3(9.5f, 0f, 11.5f), 0.05f), NavObstacle.Circle(new Vector3(11.5f, 0f, 11.5f), 0.05f) }, 1f, 40f);
        Assert.False(NavMesh.IsWalkable(new Vector3(9.5f, 0f, 11.5f)));
        Assert.True(NavMesh.IsWalkable(new Vector3(10f, 0f, 11f)));
        var centre = new Vector3(10.5f, 0f, 10.5f);
        // The corner point belongs to the open cell (10, 11): reached without entering (9, 11), both ways.
        Assert.True(NavMesh.LineOfSight(centre, new Vector3(10f, 0f, 11f)));
        Assert.True(NavMesh.LineOfSight(new Vector3(10f, 0f, 11f), centre));
        // The corner point (11, 11) belongs to the blocked cell (11, 11).
        Assert.False(NavMesh.IsWalkable(new Vector3(11f, 0f, 11f)));
        Assert.False(NavMesh.LineOfSight(centre, new Vector3(11f, 0f, 11f)));
        // A path ending on such a corner keeps every leg clear.
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(10.5f, 0f, 2.5f), new Vector3(10f, 0f, 11f), corners));
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(NavMesh.LineOfSight(corners[i - 1], corners[i]), $"leg {i} crosses a blocked cell");
        }
    }

    [Fact]
    public void ChasingAMovingTargetReusesThePathAndCatchesUp()
    {
        var terrain = MakeTerrain();
        var wall = new List<NavObstacle> { NavObstacle.Box(new Vector3(32f, 3f, 32f), new Vector3(12f, 1f, 1f)) };
        NavMesh.Bake(terrain, wall, 1f, 40f);
        var wolf = MakeAgent(new Vector3(32f, 0f, 24f));
        wolf.StoppingDistance = 1f;
        var prey = new Vector3(30f, 0f, 40f);
        wolf.SetDestination(prey);
        int searches = NavMesh.Searches;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            // The prey strolls along +x behind the wall at 1 m/s; the wolf is told every frame.
            prey.X = MathF.Min(30f + frame / 60f, 40f);
            wolf.SetDestination(prey);
            _host.Step();
            Assert.False(InsideWall(wolf.Transform.Position));
        }
        Assert.True(NavMesh.Searches - searches <= 12, $"{NavMesh.Searches - searches} searches for a target moving 1 m/s");
        var p = wolf.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(prey.X, prey.Z)), 0.9f, 1.1f);
    }
}
