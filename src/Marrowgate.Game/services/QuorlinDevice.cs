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

    // The ids of the running engine's run.
    private sealed class Ids { public string? Install, Session; }
    private static Ids Run => EngineLocal<Ids>.Value;

    /// <summary>The device's unique identifier: made at the first launch, then read back.</summary>
    public static string UniqueIdentifier
    {
        get
        {
            var run = Run;
            if (run.Install is not null) return run.Install;
            var engine = Engine.CurrentOrNull;
            if (engine is null) return run.Install = Guid.Empty.ToString("N");
            var path = Path.Combine(engine.DataPath, "publisher", InstallIdFile);
            try
            {
                var files = engine.Files;
                if (files.KindOf(path) != FileKind.Missing
                    && Encoding.ASCII.GetString(files.ReadAll(path, 1024)).Trim() is { Length: 32 } stored && Guid.TryParseExact(stored, "N", out _))
                    return run.Install = stored;
                var made = Guid.NewGuid().ToString("N");
                var file = new DurableFile(path, files, engine.Log);
                if (!file.Write(Encoding.ASCII.GetBytes(made))) throw new IOException(file.LastError);
                return run.Install = made;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"device: install id not kept in {InstallIdFile} ({e.Message}); this run uses a new one");
                return run.Install = Guid.NewGuid().ToString("N");
            }
        }
    }

    /// <summary>This run's play-period id, decimal.</summary>
    public static string SessionId
    {
        get
        {
            var run = Run;
            var clock = Engine.CurrentOrNull?.App.WallClock ?? TimeProvider.System;
            return run.Session ??= clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        }
    }
}
