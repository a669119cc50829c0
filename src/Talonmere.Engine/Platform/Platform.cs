namespace Talonmere.Engine;

/// <summary>What the operating system does for the game: web addresses, quitting, screen sleep, a busy indicator.</summary>
public interface IPlatformServices
{
    /// <summary>Opens an address with the system's handler; true when it was handed over.</summary>
    bool OpenUrl(string url);

    /// <summary>Ends the application.</summary>
    void Quit();

    /// <summary>Sets how long the screen may stay idle before it sleeps, in seconds; -1 never sleeps.</summary>
    void SetSleepTimeout(int seconds);

    /// <summary>Shows the busy indicator.</summary>
    void StartBusyIndicator(bool small, bool inverted);

    /// <summary>Hides the busy indicator.</summary>
    void StopBusyIndicator();
}

/// <summary>
/// The game's door to the platform. Addresses are checked here before they reach the services:
/// only absolute http and https addresses are opened.
/// </summary>
public static class Platform
{
    private static IPlatformServices _services = new RecordingPlatformServices();

    /// <summary>Sleep time-out value meaning the screen never sleeps.</summary>
    public const int NeverSleep = -1;

    /// <summary>The services in use; a <see cref="RecordingPlatformServices"/> until the host sets its own. Null is ignored.</summary>
    public static IPlatformServices Services
    {
        get => _services;
        set
        {
            if (value is not null)
            {
                _services = value;
            }
        }
    }

    /// <summary>
    /// Opens a web address. Only absolute addresses with the http or https scheme are passed on (as
    /// the normalised, escaped absolute address); anything else is refused with one log line naming
    /// at most the scheme, and false is returned.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warning("Refused to open address: " + SchemeOf(url));
            return false;
        }
        try
        {
            return _services.OpenUrl(uri!.AbsoluteUri);
        }
        catch (Exception e)
        {
            Log.Error("Opening an address failed: " + e.GetType().Name);
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>Ends the application through the services.</summary>
    public static void Quit() => Guard(static s => s.Quit(), "Quit");

    /// <summary>Sets the screen sleep time-out in seconds (<see cref="NeverSleep"/> for never).</summary>
    public static void SetSleepTimeout(int seconds)
    {
        try
        {
            _services.SetSleepTimeout(seconds);
        }
        catch (Exception e)
        {
            Log.Error("Setting the sleep time-out failed: " + e.GetType().Name);
        }
    }

    /// <summary>Shows the busy indicator.</summary>
    public static void StartBusyIndicator(bool small, bool inverted)
    {
        try
        {
            _services.StartBusyIndicator(small, inverted);
        }
        catch (Exception e)
        {
            Log.Error("Starting the busy indicator failed: " + e.GetType().Name);
        }
    }

    /// <summary>Hides the busy indicator.</summary>
    public static void StopBusyIndicator() => Guard(static s => s.StopBusyIndicator(), "StopBusyIndicator");

    private static void Guard(Action<IPlatformServices> call, string what)
    {
        try
        {
            call(_services);
        }
        catch (Exception e)
        {
            Log.Error("Platform call " + what + " failed: " + e.GetType().Name);
        }
    }

    /// <summary>The scheme of an address for the refusal log line: letters, digits, '+', '-' and '.' before the first ':' (at most 16), else "(none)".</summary>
    internal static string SchemeOf(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return "(none)";
        }
        var s = url.AsSpan().TrimStart();
        int colon = s.IndexOf(':');
        if (colon <= 0 || colon > 16 || !char.IsAsciiLetter(s[0]))
        {
            return "(none)";
        }
        for (int i = 1; i < colon; i++)
        {
            char c = s[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != '+' && c != '-' && c != '.')
            {
                return "(none)";
            }
        }
        return s[..colon].ToString().ToLowerInvariant();
    }
}

/// <summary>A stand-in for the platform that records every request (tests, and hosts without a platform).</summary>
public sealed class RecordingPlatformServices : IPlatformServices
{
    /// <summary>Addresses handed over, in order.</summary>
    public List<string> OpenedUrls = new();

    /// <summary>How often quitting was asked for.</summary>
    public int QuitCount;

    /// <summary>The last sleep time-out set (0 until set).</summary>
    public int SleepTimeout;

    /// <summary>Whether the busy indicator is showing.</summary>
    public bool BusyIndicatorRunning;

    /// <summary>How often the busy indicator was started.</summary>
    public int BusyIndicatorStarts;

    /// <summary>Style of the last start: small.</summary>
    public bool LastBusySmall;

    /// <summary>Style of the last start: inverted.</summary>
    public bool LastBusyInverted;

    /// <inheritdoc />
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    /// <inheritdoc />
    public void Quit() => QuitCount++;

    /// <inheritdoc />
    public void SetSleepTimeout(int seconds) => SleepTimeout = seconds;

    /// <inheritdoc />
    public void StartBusyIndicator(bool small, bool inverted)
    {
        BusyIndicatorRunning = true;
        BusyIndicatorStarts++;
        LastBusySmall = small;
        LastBusyInverted = inverted;
    }

    /// <inheritdoc />
    public void StopBusyIndicator() => BusyIndicatorRunning = false;
}
