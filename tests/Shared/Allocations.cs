using Xunit;

namespace Talonmere.Tests;

/// <summary>
/// Measures what steady work allocates on the calling thread, for the checks that the frame loop and
/// its parts allocate nothing.
/// </summary>
internal static class Allocations
{
    /// <summary>
    /// Rounds of the work run before it is judged to allocate. The runtime pays some costs once, on
    /// the first calls of a code path (type loads, class constructors, generic lookups, tiered
    /// compilation's stubs): a round that allocates is run again, and steady work allocates nothing
    /// by the latest of these rounds. Work that allocates every time allocates in each of them.
    /// </summary>
    public const int Rounds = 3;

    /// <summary>Bytes allocated on this thread while <paramref name="work"/> runs once.</summary>
    public static long During(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Fails unless a round of <paramref name="round"/> allocates nothing within <see cref="Rounds"/>
    /// rounds; returns how many rounds were run. The message lists the bytes of each round.
    /// </summary>
    public static int AssertNone(Action round, string what = "the work")
    {
        var bytes = new List<long>();
        while (bytes.Count < Rounds)
        {
            bytes.Add(During(round));
            if (bytes[^1] == 0)
            {
                return bytes.Count;
            }
        }
        Assert.Fail($"{what} allocated in every round: {string.Join(", ", bytes)} bytes");
        return bytes.Count;
    }
}
