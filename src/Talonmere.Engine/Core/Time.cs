namespace Talonmere.Engine;

/// <summary>
/// Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled (real) values do not.
/// The host advances it once per frame.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public static double RealTimeSinceStart { get; private set; }

    /// <summary>Number of frames begun since the host started.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Seconds of one fixed physics step (50 Hz).</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>How fast scaled time runs: 0 stops it, 1 is real time. Negative values are clamped to 0.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled time as a float, for convenience.</summary>
    public static float time => (float)TimeSinceStart;

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStart = 0;
        RealTimeSinceStart = 0;
        FrameCount = 0;
    }

    internal static void Advance(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds))
        {
            realSeconds = 0f;
        }
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        RealTimeSinceStart += realSeconds;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}
