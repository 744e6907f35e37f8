using System.Numerics;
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

    /// <summary>A development build (debug tools may show).</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>No window: the game runs headless (tools and tests).</summary>
    public bool IsHeadless { get; set; }

    /// <summary>The wall clock (dates stored across launches, Unix times); tests set a fake one.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>Text put on the clipboard (the host mirrors it to the system's clipboard).</summary>
    public string ClipboardText { get; set; } = "";

    /// <summary>Opens a checked address; set by the host (the system opener, the address as one argument, never a shell).</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>Every address opened this run, in order.</summary>
    public IReadOnlyList<string> OpenedAddresses => _opened;

    // ---- Motion sensors (none on the desktop) -------------------------------------------------

    public bool SupportsGyroscope { get; set; }

    /// <summary>Rotation rate in radians per second about each axis; zero without a gyroscope.</summary>
    public Vector3 GyroscopeRotationRate { get; set; }

    public bool SupportsHeadTracking { get; set; }

    // ---- The platform's game-services screens ------------------------------------------------------

    /// <summary>Draws a stand-in panel for a game-services screen ("achievements", "leaderboards", …); set by whoever shows it.</summary>
    public Action<string>? GameServicesPanel { get; set; }

    /// <summary>Every game-services screen asked for this run, in order.</summary>
    public IReadOnlyList<string> GameServicesScreens => _screens;

    private readonly List<string> _screens = new();

    /// <summary>Shows a game-services screen through the stand-in panel; without one it is only logged.</summary>
    public void ShowGameServicesScreen(string screen)
    {
        screen ??= "";
        _screens.Add(screen);
        if (GameServicesPanel is not { } panel)
        {
            _log.Info($"game services: no panel for the '{Printable(screen)}' screen");
            return;
        }
        try { panel(screen); }
        catch (Exception e) { _log.Error($"game services: the '{Printable(screen)}' screen failed", e); }
    }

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
        if (uri.Host.Contains(':') || address.IndexOf("://", StringComparison.Ordinal) != uri.Scheme.Length) return false;
        return IsPlainAuthority(address.AsSpan(uri.Scheme.Length + 3));
    }

    // The authority as written: a host and an optional numeric port; no user part ("a@b" hides the real host).
    private static bool IsPlainAuthority(ReadOnlySpan<char> rest)
    {
        int end = rest.IndexOfAny('/', '?', '#');
        var authority = end < 0 ? rest : rest[..end];
        if (authority.IsEmpty || authority.Contains('@')) return false;
        int close = authority.LastIndexOf(']');
        int colon = authority.LastIndexOf(':');
        if (colon <= close) return true; // no port (a bracketed IPv6 host may hold colons)
        var port = authority[(colon + 1)..];
        if (port.IsEmpty || port.Length > 5) return false;
        foreach (char c in port) if (c is < '0' or > '9') return false;
        return true;
    }

    private static string Printable(string? s) =>
        s is null ? "(null)" : new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
