using System.Reflection;

namespace Statuefall.Platform;

/// <summary>
/// What the running application offers the game beyond the engine: the frame rate it asks the host for, its
/// version text, and opening a web or file address in the desktop's own viewer. The host fills in the opener
/// (the desktop's opener in the window; a recording one in headless runs and tests, so nothing ever leaves
/// the machine from a test).
/// </summary>
public static class Application
{
    /// <summary>The frame rate the game asks for; the window host applies it (-1: the host's own choice).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>The schemes an address may have to be opened: web pages and files, nothing else.</summary>
    public static readonly string[] OpenableSchemes = { "http", "https", "file" };

    /// <summary>Who opens addresses; a recording opener until a host puts in its own.</summary>
    public static IAddressOpener AddressOpener { get; set; } = new RecordingAddressOpener();

    /// <summary>
    /// The application's version as the build stamped it (the entry program's informational version, without
    /// the source revision some builds append after a "+"); "0" when the build stamped none.
    /// </summary>
    public static string Version => VersionOf(Assembly.GetEntryAssembly() ?? typeof(Application).Assembly);

    public static string VersionOf(Assembly assembly)
    {
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString();
        if (string.IsNullOrWhiteSpace(text)) return "0";
        int plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }

    /// <summary>
    /// The address as it may be opened: an absolute address whose scheme is http, https or file, without
    /// spaces, control characters or user information (a name and password before the host); none otherwise.
    /// </summary>
    public static Uri? OpenableAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (Array.IndexOf(OpenableSchemes, uri.Scheme) < 0) return null;
        if (uri.UserInfo.Length > 0) return null;
        if (uri.Scheme != Uri.UriSchemeFile && uri.Host.Length == 0) return null;
        return uri;
    }

    /// <summary>An address as it may be logged or shown: a name and password before the host are left out.</summary>
    public static string WithoutUserInfo(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.UserInfo.Length == 0) return address;
        int at = address.IndexOf(uri.UserInfo + "@", StringComparison.Ordinal);
        return at < 0 ? uri.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.UriEscaped) : address.Remove(at, uri.UserInfo.Length + 1);
    }

    /// <summary>
    /// Asks the desktop to show an address (a web page or a file) and returns at once, never waiting for the
    /// viewer. An address that is not http, https or file is refused and logged; an opener that fails says so
    /// on the returned request (possibly later, from the opener's own time), and the failure is logged.
    /// </summary>
    public static AddressRequest OpenUrl(string? address)
    {
        var uri = OpenableAddress(address);
        if (uri == null)
        {
            string shown = WithoutUserInfo(address ?? "");
            Log.Warning($"Not opening \"{shown}\": only http, https and file addresses are opened.");
            return AddressRequest.Refused(shown, "only web pages and files can be opened");
        }
        var request = new AddressRequest(uri.AbsoluteUri);
        Log.Info("Opening " + request.Address);
        try { AddressOpener.Open(uri, request); }
        catch (Exception e)
        {
            request.Fail(e.Message);
        }
        return request;
    }
}

/// <summary>Opens addresses for <see cref="Application.OpenUrl"/>; it reports a failure on the request, from any thread.</summary>
public interface IAddressOpener
{
    /// <summary>Starts opening an address already checked to be http, https or file; never waits for the viewer.</summary>
    void Open(Uri address, AddressRequest request);
}

/// <summary>
/// One address given to the opener: it counts as on its way unless the opener reports that it failed (at
/// once, or later from another thread), or it was refused before it reached the opener.
/// </summary>
public sealed class AddressRequest
{
    private readonly object gate = new();
    private string? problem;

    public AddressRequest(string address) => Address = address;

    public string Address { get; }

    /// <summary>Refused before any opener saw it (not an address that may be opened).</summary>
    public bool WasRefused { get; private set; }

    /// <summary>Why the address could not be opened; none while it is (as far as is known) on its way.</summary>
    public string? Problem
    {
        get { lock (gate) return problem; }
    }

    public bool Failed => Problem != null;

    /// <summary>Records that opening failed (the first reason counts) and logs it; safe from any thread.</summary>
    public void Fail(string reason)
    {
        lock (gate)
        {
            if (problem != null) return;
            problem = string.IsNullOrWhiteSpace(reason) ? "the address could not be opened" : reason;
        }
        Log.Warning($"Could not open {Address}: {Problem}");
    }

    internal static AddressRequest Refused(string address, string reason)
    {
        var request = new AddressRequest(address) { WasRefused = true };
        lock (request.gate) request.problem = reason;
        return request;
    }
}

/// <summary>
/// The opener of headless runs and tests: it opens nothing and keeps the addresses it was given; a test can
/// make it fail.
/// </summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>When set, every request fails with this reason.</summary>
    public string? FailWith { get; set; }

    public void Open(Uri address, AddressRequest request)
    {
        Opened.Add(address.AbsoluteUri);
        if (FailWith != null) request.Fail(FailWith);
    }
}
