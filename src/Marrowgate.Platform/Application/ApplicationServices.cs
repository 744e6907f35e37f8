using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Platform.Application;

/// <summary>
/// What the running application offers the game beyond the scene: opening an address in the
/// system's browser, the clipboard, and facts about the application and the machine.
/// The host fills in what it can; headless, addresses are only recorded and logged.
/// </summary>
public sealed class ApplicationServices
{
    private readonly GameLog _log;
    private readonly List<string> _opened = new();

    internal ApplicationServices(GameLog log) => _log = log;

    public string ApplicationId { get; set; } = "com.marrowgate.five";
    public string Version { get; set; } = "1.0";

    /// <summary>Installed memory in megabytes; 0 when unknown.</summary>
    public int SystemMemoryMB { get; set; }

    public string DeviceModel { get; set; } = "Desktop";

    /// <summary>Text put on the clipboard (the host mirrors it to the system's clipboard).</summary>
    public string ClipboardText { get; set; } = "";

    /// <summary>Opens a checked address; set by the host (the system opener, the address as one argument, never a shell).</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>Every address opened this run, in order.</summary>
    public IReadOnlyList<string> OpenedAddresses => _opened;

    /// <summary>
    /// Opens an absolute http or https address. Anything else (another scheme, no host, spaces,
    /// quotes or control characters) is refused with one log line. Returns whether it was opened.
    /// </summary>
    public bool OpenAddress(string? address)
    {
        if (!IsWebAddress(address))
        {
            _log.Warning($"refused to open '{Printable(address)}': only absolute http or https addresses open");
            return false;
        }
        _opened.Add(address!);
        _log.Info($"opening {address}");
        try { Opener?.Invoke(address!); }
        catch (Exception e) { _log.Error($"could not open {address}: {e.Message}"); return false; }
        return true;
    }

    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2048) return false;
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '\'' or '`' or '<' or '>' or '\\') return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        // One scheme only: "https://a.b/http://c" is fine, "https://http://x" is not.
        return !uri.Host.Contains(':') && address.IndexOf("://", StringComparison.Ordinal) == uri.Scheme.Length;
    }

    private static string Printable(string? s) =>
        s is null ? "(null)" : new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
