using System.Diagnostics;

namespace Boltwork.Engine.Platform;

/// <summary>
/// The device's side of "open this address": a mail to write, a store or web page. It is only
/// ever handed an address that <see cref="AddressOpener"/> has checked. It may throw; the caller
/// contains it.
/// </summary>
public interface IAddressOpenerBackend
{
    void Open(Uri address);
}

/// <summary>
/// The headless twin: keeps, in order, every address it was asked to open, so tests and the
/// developer console can see what a phone would have shown.
/// </summary>
public sealed class RecordingAddressOpener : IAddressOpenerBackend
{
    /// <summary>At most this many addresses are kept; older ones are dropped first.</summary>
    public const int MaxRecorded = 256;

    private readonly List<Uri> m_Opened = new();

    public IReadOnlyList<Uri> Opened => m_Opened;

    public void Open(Uri address)
    {
        if (m_Opened.Count >= MaxRecorded) m_Opened.RemoveAt(0);
        m_Opened.Add(address);
    }

    public void Clear() => m_Opened.Clear();
}

/// <summary>
/// The desktop's default handler for an address (the browser, the mail program): xdg-open on
/// Linux, open on macOS, explorer on Windows. The address goes to that program as one argument,
/// never through a shell, so nothing in it can become a command.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpenerBackend
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo(HandlerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
        if (process == null) throw new InvalidOperationException($"{start.FileName} did not start");
    }

    public static string HandlerProgram()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }
}

/// <summary>
/// Opens addresses with the device: http and https pages, mailto mails, nothing else (a file,
/// a script or a custom scheme is refused with a log line). The run's handler is the recording
/// twin unless the program sets the system's:
/// <code>
/// AddressOpener.Current = new SystemAddressOpener();      // the interactive window
/// AddressOpener.Open("mailto:help@example.com?subject=Hi");  // true: handed to the device
/// AddressOpener.Recorder?.Opened                          // headless: what was asked for
/// </code>
/// </summary>
public static class AddressOpener
{
    /// <summary>The longest address handed on; a mail body longer than this is refused.</summary>
    public const int MaxLength = 8192;

    private static readonly string[] s_Schemes = { Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto };

    private sealed class Holder
    {
        public IAddressOpenerBackend Backend = new RecordingAddressOpener();
    }

    public static IAddressOpenerBackend Current
    {
        get => EngineContext.Current.GetService<Holder>().Backend;
        set => EngineContext.Current.GetService<Holder>().Backend = value ?? new RecordingAddressOpener();
    }

    /// <summary>The recording twin when it is the current handler; otherwise none.</summary>
    public static RecordingAddressOpener? Recorder => Current as RecordingAddressOpener;

    /// <summary>
    /// Parses <paramref name="address"/> (the parser escapes what an address cannot carry, such as
    /// blanks and line breaks) and hands it to the device. False, with a log line, for an address
    /// that does not parse, has another scheme, or that the device failed to open.
    /// </summary>
    public static bool Open(string? address)
    {
        if (!TryParse(address, out var uri, out var reason))
        {
            Log.Warning($"Address not opened: {reason}");
            return false;
        }
        try
        {
            Current.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Address not opened: the device's handler failed for a {uri.Scheme} address: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="address"/> is one this opener hands on, and its parsed form.</summary>
    public static bool TryParse(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return false; }
        if (address.Length > MaxLength) { reason = $"the address is longer than {MaxLength} characters"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || parsed == null)
        {
            reason = "the address does not parse";
            return false;
        }
        if (Array.IndexOf(s_Schemes, parsed.Scheme) < 0)
        {
            reason = $"the scheme \"{parsed.Scheme}\" is not http, https or mailto";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(parsed.Host))
        {
            reason = "a web address without a host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }
}
