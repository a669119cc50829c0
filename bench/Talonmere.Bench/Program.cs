namespace Talonmere.Bench;

/// <summary>
/// Scenario benchmarks: <c>dotnet run -c Release --project bench/Talonmere.Bench -- SCENARIO [args]</c>.
/// Each scenario prints its timings and ratios.
/// </summary>
internal static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Scenarios = new(StringComparer.OrdinalIgnoreCase)
    {
        ["save"] = SaveBenchmark.Run,
        ["nav"] = NavBenchmark.Run,
        ["render"] = RenderBenchmark.Run,
        ["hunt-render"] = RenderBenchmark.RunHuntViews,
        ["hunt"] = HuntBenchmark.Run,
        ["physics"] = PhysicsBenchmark.Run,
        ["campaign"] = CampaignBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Scenarios.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Talonmere.Bench SCENARIO [args]; scenarios: " + string.Join(", ", Scenarios.Keys));
            return 2;
        }
        return run(args[1..]);
    }
}
