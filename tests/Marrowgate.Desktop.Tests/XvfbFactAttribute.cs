using Marrowgate.Desktop.Hosting;

namespace Marrowgate.Desktop.Tests;

/// <summary>
/// A fact that needs an X server: skipped, with the reason, only when no Xvfb can be started
/// on this machine at all. Checked once, when tests are discovered.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        using var server = XvfbServer.TryStart(out var reason);
        return server is null ? reason : null;
    });

    public XvfbFactAttribute()
    {
        if (Unavailable.Value is { } reason) Skip = $"no X server can be started: {reason}";
    }
}
