namespace Talonmere.Engine;

/// <summary>
/// The wall clock the game reads for dates (the daily reward, purchase times). Tests and tools set
/// <see cref="Source"/> to move the clock; a fresh engine goes back to the system clock.
/// </summary>
public static class Clock
{
    private static Func<DateTime>? _source;

    static Clock()
    {
        EngineSystems.Register(new Resetter());
    }

    /// <summary>Where the time comes from; null reads the system's local clock.</summary>
    public static Func<DateTime>? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>The current local date and time.</summary>
    public static DateTime Now
    {
        get
        {
            var source = _source;
            if (source is null)
            {
                return DateTime.Now;
            }
            var t = source();
            return t.Kind == DateTimeKind.Local ? t : DateTime.SpecifyKind(t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : t, DateTimeKind.Local);
        }
    }

    /// <summary>The current time in UTC.</summary>
    public static DateTime UtcNow => Now.ToUniversalTime();

    private sealed class Resetter : IEngineSystem
    {
        public void Reset() => _source = null;
    }
}
