using System.Globalization;
using System.Text;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Game.Services;

/// <summary>
/// Device facts the publisher layer sends: an install id made once and kept in the data folder
/// (the device's unique identifier), a session id per run, and the advertising id (the desktop
/// has none: the all-zero id).
/// </summary>
public static class QuorlinDevice
{
    public const string InstallIdFile = "install_id";
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private static Engine? _owner;
    private static string? _installId;
    private static string? _sessionId;

    private static void EnsureEngine()
    {
        var e = Engine.CurrentOrNull;
        if (ReferenceEquals(_owner, e)) return;
        _owner = e;
        _installId = null;
        _sessionId = null;
    }

    /// <summary>The device's unique identifier: made at the first launch, then read back.</summary>
    public static string UniqueIdentifier
    {
        get
        {
            EnsureEngine();
            if (_installId is not null) return _installId;
            var engine = Engine.CurrentOrNull;
            if (engine is null) return _installId = Guid.Empty.ToString("N");
            var path = Path.Combine(engine.DataPath, "publisher", InstallIdFile);
            try
            {
                var files = engine.Files;
                if (files.KindOf(path) != FileKind.Missing
                    && Encoding.ASCII.GetString(files.ReadAll(path, 1024)).Trim() is { Length: 32 } stored && Guid.TryParseExact(stored, "N", out _))
                    return _installId = stored;
                var made = Guid.NewGuid().ToString("N");
                var file = new DurableFile(path, files, engine.Log);
                if (!file.Write(Encoding.ASCII.GetBytes(made))) throw new IOException(file.LastError);
                return _installId = made;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"device: install id not kept in {InstallIdFile} ({e.Message}); this run uses a new one");
                return _installId = Guid.NewGuid().ToString("N");
            }
        }
    }

    /// <summary>This run's play-period id, decimal.</summary>
    public static string SessionId
    {
        get
        {
            EnsureEngine();
            var clock = Engine.CurrentOrNull?.App.WallClock ?? TimeProvider.System;
            return _sessionId ??= clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        }
    }
}
