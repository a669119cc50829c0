using System.Globalization;
using System.Numerics;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Game.Tests.Hunt;

/// <summary>
/// A hunting scene loaded as the menus load it, over several frames with its navigation grid's
/// tables worked out on a worker, is the scene a build in one go makes, and plays the same hunt.
/// </summary>
public class SteppedLoadTests
{
    /// <summary>What a hunt shows: every object with its place, the paths found across the ground, and the random sequence's next value.</summary>
    private static List<string> Snapshot()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        foreach (var o in EngineState.Objects)
        {
            var p = o.Transform.Position;
            lines.Add(string.Format(inv, "{0} {1} {2:R} {3:R} {4:R}", o.Name, o.ActiveInHierarchy, p.X, p.Y, p.Z));
        }
        var corners = new List<Vector3>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var from = new Vector3(MathF.Cos(a) * 105f, 0f, MathF.Sin(a) * 105f);
            bool found = NavMesh.CalculatePath(from, -from * 0.8f, corners);
            // The nodes a search expands depend on every table the bake made, landmarks included.
            lines.Add(string.Format(inv, "path {0} {1} {2} {3}", i, found, NavMesh.LastExpanded, string.Join(";", corners.Select(c => c.ToString("R", inv)))));
        }
        lines.Add(string.Format(inv, "random {0:R}", Engine.Random.Value));
        return lines;
    }

    private static (List<string> Built, List<string> Played, (int Frames, int Building) Load) Hunt(int env, bool inSteps, int framesBefore)
    {
        using var session = new HuntSession(env, 1, bot: true, seed: 99, inSteps: inSteps, framesBefore: framesBefore);
        var built = Snapshot();
        session.Host.Step(450);
        return (built, Snapshot(), session.LoadFrames);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_hunt_loaded_over_frames_is_built_and_plays_as_one_built_at_once(int env)
    {
        var stepped = Hunt(env, inSteps: true, framesBefore: 0);
        // The build at once comes at the end of the same frame, so both hunts start at the same time.
        var once = Hunt(env, inSteps: false, framesBefore: stepped.Load.Frames);

        Assert.True(stepped.Load.Building >= 4, $"the build went on over only {stepped.Load.Building} frames");
        Assert.True(once.Built.Count > 1000, $"only {once.Built.Count} objects and paths");
        Assert.Equal(once.Built, stepped.Built);
        Assert.Equal(once.Played, stepped.Played);
    }
}
