using System.Reflection;

namespace Statuefall.Platform.Tests.Core;

public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Log.Capture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData("https://example.org/page", "https://example.org/page")]
    [InlineData("http://example.org/a?b=c#d", "http://example.org/a?b=c#d")]
    [InlineData("file:///home/player/page.html", "file:///home/player/page.html")]
    [InlineData("HTTPS://Example.org/x", "https://example.org/x")]
    [InlineData("ftp://example.org/", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:someone@example.org", null)]
    [InlineData("-e https://example.org/", null)]
    [InlineData("--help", null)]
    [InlineData("https://example.org/a b", null)]
    [InlineData("https://example.org/\nfile:///etc/passwd", null)]
    [InlineData("https://name:password@example.org/", null)]
    [InlineData("https:///nohost", null)]
    [InlineData("example.org", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_web_pages_and_files_may_be_opened(string? address, string? opened)
    {
        Assert.Equal(opened, Application.OpenableAddress(address)?.AbsoluteUri);
        var request = Application.OpenUrl(address);
        Assert.Equal(opened == null, request.WasRefused);
        Assert.Equal(opened == null, request.Failed);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, host.AddressOpener.Opened.ToArray());
    }

    [Fact]
    public void A_refused_address_never_shows_or_logs_a_password()
    {
        var request = Application.OpenUrl("ftp://name:hunter2@example.org/file");
        Assert.True(request.WasRefused);
        Assert.DoesNotContain("hunter2", request.Address);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("hunter2"));
    }

    [Fact]
    public void An_opener_that_fails_later_marks_the_request_and_logs_it_once()
    {
        var opener = new LaterOpener();
        Application.AddressOpener = opener;
        var request = Application.OpenUrl("https://example.org/");
        Assert.False(request.Failed);
        var other = new Thread(() => { opener.Pending!.Fail("the viewer ended with code 3"); opener.Pending.Fail("again"); });
        other.Start();
        other.Join();
        Assert.True(request.Failed);
        Assert.Equal("the viewer ended with code 3", request.Problem);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("https://example.org/"));

        Application.AddressOpener = new ThrowingOpener();
        var thrown = Application.OpenUrl("https://example.org/");
        Assert.True(thrown.Failed);
        Assert.False(thrown.WasRefused);
    }

    private sealed class LaterOpener : IAddressOpener
    {
        public AddressRequest? Pending;
        public void Open(Uri address, AddressRequest request) => Pending = request;
    }

    private sealed class ThrowingOpener : IAddressOpener
    {
        public void Open(Uri address, AddressRequest request) => throw new InvalidOperationException("no desktop");
    }

    [Fact]
    public void The_version_is_the_builds_without_its_source_revision()
    {
        string version = Application.VersionOf(typeof(Application).Assembly);
        Assert.Matches(@"^\d+(\.\d+)+", version);
        Assert.DoesNotContain("+", version);
        Assert.Equal(typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0], version);
    }
}
