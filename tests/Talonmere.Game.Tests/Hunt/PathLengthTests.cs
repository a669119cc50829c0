/*
 * Bakes one hunting ground per theory case through a HuntSession, then sends each table row of
 * that environment through NavMesh and measures the path that comes back. The session has to exist
 * before the first search, because NavMesh is reached statically and is asserted to be baked. Lost
 * paths and wrong lengths are gathered in a list and reported together at the end, while a blocked
 * leg or a wrong start height stops the case at once.
 */
using System.Numerics;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>Paths across the three hunting grounds, baked as the game bakes them, keep their known lengths.</summary>
public class PathLengthTests
{
    // Environment, start (x, z), goal (x, z) and the length over the ground of the path found when the
    // table was made (-1: no path, an end on ground nothing can walk to). Corner to corner across the
    // valleys, past the lakes and through the woods.
    private static readonly (int Env, float Ax, float Az, float Bx, float Bz, float Length)[] Table =
    {
        (1, -110.3f, -90.6f, 105.2f, 95.7f, 287.28f),
        (1, -100.4f, 100.2f, 100.6f, -100.3f, 286.61f),
        (1, 0.3f, -115.4f, 0.7f, 115.2f, 230.87f),
        (1, -115.6f, 0.4f, 115.3f, 0.8f, 231.07f),
        (1, -80.2f, -110.7f, 90.4f, 60.3f, 241.59f),
        (1, 60.6f, -100.2f, -70.3f, 90.6f, 238.62f),
        (1, 20.3f, 20.3f, 85.6f, 80.2f, 89.15f),
        (1, -20.7f, 15.2f, -80.4f, 75.3f, 84.71f),
        (1, 35.2f, -30.6f, 85.3f, -80.4f, 70.70f),
        (1, -60.4f, -20.3f, 110.2f, 30.7f, 182.38f),
        (1, -5.3f, 100.4f, 10.6f, -100.2f, 202.91f),
        (1, 90.2f, 110.3f, -95.4f, -60.7f, 254.09f),
        (1, -100.3f, -40.2f, 60.4f, 105.6f, 219.46f),
        (1, 40.7f, 100.3f, -30.2f, -105.4f, 223.18f),
        (2, -110.3f, -90.6f, 105.2f, 95.7f, -1f),
        (2, -100.4f, 100.2f, 100.6f, -100.3f, 286.06f),
        (2, 0.3f, -115.4f, 0.7f, 115.2f, 230.91f),
        (2, -115.6f, 0.4f, 115.3f, 0.8f, 231.32f),
        (2, -80.2f, -110.7f, 90.4f, 60.3f, 244.19f),
        (2, 60.6f, -100.2f, -70.3f, 90.6f, 233.99f),
        (2, 20.3f, 20.3f, 85.6f, 80.2f, 89.45f),
        (2, -20.7f, 15.2f, -80.4f, 75.3f, 84.71f),
        (2, 35.2f, -30.6f, 85.3f, -80.4f, 71.25f),
        (2, -60.4f, -20.3f, 110.2f, 30.7f, 182.36f),
        (2, -5.3f, 100.4f, 10.6f, -100.2f, 202.54f),
        (2, 90.2f, 110.3f, -95.4f, -60.7f, 255.85f),
        (2, -100.3f, -40.2f, 60.4f, 105.6f, 220.48f),
        (2, 40.7f, 100.3f, -30.2f, -105.4f, 226.75f),
        (3, -110.3f, -90.6f, 105.2f, 95.7f, -1f),
        (3, -100.4f, 100.2f, 100.6f, -100.3f, -1f),
        (3, 0.3f, -115.4f, 0.7f, 115.2f, 232.85f),
        (3, -115.6f, 0.4f, 115.3f, 0.8f, 231.29f),
        (3, -80.2f, -110.7f, 90.4f, 60.3f, -1f),
        (3, 60.6f, -100.2f, -70.3f, 90.6f, 233.00f),
        (3, 20.3f, 20.3f, 85.6f, 80.2f, 88.68f),
        (3, -20.7f, 15.2f, -80.4f, 75.3f, 85.52f),
        (3, 35.2f, -30.6f, 85.3f, -80.4f, 71.30f),
        (3, -60.4f, -20.3f, 110.2f, 30.7f, 188.53f),
        (3, -5.3f, 100.4f, 10.6f, -100.2f, 202.27f),
        (3, 90.2f, 110.3f, -95.4f, -60.7f, -1f),
        (3, -100.3f, -40.2f, 60.4f, 105.6f, 219.24f),
        (3, 40.7f, 100.3f, -30.2f, -105.4f, 226.53f),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_across_the_hunting_ground_keep_their_lengths_and_stay_on_walkable_ground(int env)
    {
        using var s = new HuntSession(env, level: 1, bot: false);
        Assert.True(NavMesh.IsBaked);
        // One list serves every search, and the leg loop reads it from its first corner, so the
        // test relies on a search replacing the corners of the one before.
        var corners = new List<Vector3>();
        var wrong = new List<string>();
        foreach (var (e, ax, az, bx, bz, expected) in Table)
        {
            if (e != env)
            {
                continue;
            }
            var from = new Vector3(ax, 0f, az);
            var to = new Vector3(bx, 0f, bz);
            if (!NavMesh.CalculatePath(from, to, corners))
            {
                // A row of -1 expects no path and passes silently here; a row with a length has
                // lost its path and is reported.
                if (expected >= 0f)
                {
                    wrong.Add($"({ax}, {az}) to ({bx}, {bz}): no path, {expected} m before");
                }
                continue;
            }
            float length = 0f;
            for (int i = 1; i < corners.Count; i++)
            {
                Assert.True(NavMesh.LineOfSight(corners[i - 1], corners[i]), $"({ax}, {az}) to ({bx}, {bz}): leg {i} crosses a blocked cell");
                // Height is dropped, so the length is the one seen from above and slopes add
                // nothing to it, as in the table.
                length += Vector2.Distance(new Vector2(corners[i - 1].X, corners[i - 1].Z), new Vector2(corners[i].X, corners[i].Z));
            }
            // The start was given at height 0, so this shows that the path's first corner was put
            // on the terrain, to three decimals.
            Assert.Equal(corners[0].Y, s.Parts.World.GroundHeight(corners[0]), 3);
            // The tolerance is one percent of the known length: 2.87 m for a path of 287.28 m. For
            // a row of -1 it is -0.01, which no difference can stay under, so a path found where
            // none is expected is reported too.
            if (MathF.Abs(length - expected) > expected * 0.01f)
            {
                wrong.Add($"({ax}, {az}) to ({bx}, {bz}): {length:F2} m, {expected} m before");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
