/*
 * Checks that the static Platform class hands requests to whichever IPlatformServices is
 * installed, screens addresses first, and turns an exception from the services into a log line.
 * Tests read two records: the calls kept by the recording services and the lines caught from the
 * log event. Both hooks are static, so the constructor installs them and Dispose must put them
 * back, or later tests would run against this class's recorder.
 */
namespace Talonmere.Engine.Tests.Platform;

using Platform = Talonmere.Engine.Platform;

public class PlatformTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "talonmere-platform-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the services in place
    /// before the recorder replaces them.
    /// </summary>
    private readonly IPlatformServices _previous = Platform.Services;
    private readonly RecordingPlatformServices _services = new();
    private readonly List<string> _lines = new();

    public PlatformTests()
    {
        Directory.CreateDirectory(_dir);
        DataFolder.Use(_dir);
        _ = new HeadlessHost();
        Platform.Services = _services;
        // Subscribed last, so lines written during the setup above stay out of the list, which
        // tests compare as a whole.
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Platform.Services = _previous;
        // Closed before the folder is deleted, since a file still open inside it would make the
        // delete fail on Windows.
        Log.Close();
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLine(LogLevel level, string line) => _lines.Add(line);

    /// <summary>
    /// Expected values are in normalised form: lower-case scheme and host, a slash for an empty
    /// path, spaces as %20.
    /// </summary>
    public static TheoryData<string, string> Opened => new()
    {
        { "https://example.com/store?id=1", "https://example.com/store?id=1" },
        { "http://example.com", "http://example.com/" },
        { "HTTPS://Example.com/a b", "https://example.com/a%20b" },
        // Shell-looking text inside a valid address is just part of its path, escaped, in one argument.
        { "https://example.com/;rm -rf ~", "https://example.com/;rm%20-rf%20~" },
    };

    [Theory]
    [MemberData(nameof(Opened))]
    public void Absolute_http_and_https_addresses_reach_the_services_as_one_escaped_address(string url, string expected)
    {
        Assert.True(Platform.OpenUrl(url));
        Assert.Equal(new[] { expected }, _services.OpenedUrls);
        Assert.Empty(_lines);
    }

    /// <summary>
    /// Two https rows are refused for an unusable host, so the right scheme alone is not enough. A
    /// rooted path must count as having no scheme, although Uri parsing on Unix-like systems can
    /// read it as a file address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("javascript:alert(document.cookie)", "javascript")]
    [InlineData("JavaScript:alert(1)", "javascript")]
    [InlineData("ftp://example.com/pub", "ftp")]
    [InlineData("mailto:someone@example.com", "mailto")]
    [InlineData("/usr/bin/xcalc", "(none)")]
    [InlineData("store/page.html", "(none)")]
    [InlineData("https://x; rm -rf /", "https")]
    [InlineData("\"https://example.com\" && xcalc", "(none)")]
    [InlineData("https:///no-host", "https")]
    [InlineData("", "(none)")]
    [InlineData("   ", "(none)")]
    [InlineData(null, "(none)")]
    public void Anything_else_is_refused_with_one_line_naming_only_the_scheme(string? url, string scheme)
    {
        Assert.False(Platform.OpenUrl(url));
        Assert.Empty(_services.OpenedUrls);
        Assert.Equal(new[] { "Refused to open address: " + scheme }, _lines);
    }

    private sealed class ThrowingServices : IPlatformServices
    {
        /// <summary>
        /// The message carries the address so that the test can tell whether a logged failure
        /// repeats it.
        /// </summary>
        public bool OpenUrl(string url) => throw new InvalidOperationException("no browser at " + url);

        public void Quit() => throw new InvalidOperationException();

        public void SetSleepTimeout(int seconds) => throw new InvalidOperationException();

        public void StartBusyIndicator(bool small, bool inverted) => throw new InvalidOperationException();

        public void StopBusyIndicator() => throw new InvalidOperationException();
    }

    [Fact]
    public void Requests_are_recorded_and_a_failing_platform_costs_one_log_line_each()
    {
        Platform.SetSleepTimeout(Platform.NeverSleep);
        Platform.StartBusyIndicator(small: true, inverted: true);
        Assert.True(_services.BusyIndicatorRunning);
        Platform.StopBusyIndicator();
        Platform.StartBusyIndicator(small: false, inverted: false);
        Platform.Quit();
        Assert.Equal(-1, _services.SleepTimeout);
        Assert.Equal(2, _services.BusyIndicatorStarts);
        Assert.True(_services.BusyIndicatorRunning);
        Assert.Equal(1, _services.QuitCount);

        Platform.Services = new ThrowingServices();
        Assert.False(Platform.OpenUrl("https://example.com/secret-token"));
        Platform.Quit();
        Platform.SetSleepTimeout(30);
        Platform.StartBusyIndicator(true, false);
        Platform.StopBusyIndicator();
        // Five failing calls give five lines, so the successful calls before the swap must have
        // logged nothing.
        Assert.Equal(5, _lines.Count);
        Assert.DoesNotContain(_lines, l => l.Contains("secret-token", StringComparison.Ordinal));
    }
}
