using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>
/// Remembers where the hero stood in the city and which scene he went into; kept across loads.
/// The first one lives for the whole run; a copy in a later scene removes itself at creation.
/// </summary>
public class SaveSystem : Behaviour
{
    public const string FileName = "playerInfo.dat";

    /// <summary>The stored scene name that sends the hero back to the harbour.</summary>
    public const string HarbourLevel = "xxHome";
    public static readonly Vector3 HarbourPosition = new(841.2722f, 1.210763f, 170.8203f);

    /// <summary>Return points before each building, by the scene being entered.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> ReturnPoints = new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        ["ToHome"] = new(336.33f, 20f, 172.17f),
        ["ToGym"] = new(368.812f, 20f, 327.94f),
        ["ToHorse"] = new(281.41f, 20f, 494.637f),
        ["ToGarden"] = new(637.403f, 20f, 443.033f),
    };

    public static SaveSystem? instance { get => GameContext.Current.PositionStore; set => GameContext.Current.PositionStore = value; }

    public Vector3 pos;
    public bool saved;
    public float rot;
    public string? level;
    public List<string> scenesToUnload = [];

    /// <summary>The position file in the data folder.</summary>
    public string FilePath => Path.Combine(Engine.DataPath, FileName);

    protected override void OnCreate()
    {
        // One left behind by an engine that has shut down (a test's, a restart's) does not count.
        if (instance is null || instance.IsDestroyed || instance.Engine != Engine)
        {
            instance = this;
            SceneObject.KeepAcrossLoads();
        }
        else if (instance.SceneObject != SceneObject)
        {
            Engine.DestroyNow(SceneObject);
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (scenesToUnload.Count == 0) return;
        // Snapshot: an unload may destroy something that queues another.
        var names = scenesToUnload.ToArray();
        scenesToUnload.Clear();
        foreach (var name in names) Scenes.Unload(name);
    }

    public void addSceneToUnload(string name) => scenesToUnload.Add(name);

    public void setPos(Vector3 p) =>
        pos = level is not null && ReturnPoints.TryGetValue(level, out var point) ? point : new Vector3(p.X + 2f, p.Y, p.Z);

    public Vector3 getPos() => pos;
    public void setRot(float p) => rot = p;
    public float getRot() => rot;
    public void setLevel(string? l) => level = l;
    public string? getLevel() => level;
    public void setSaved(bool l) => saved = l;
    public bool isSaved() => saved;

    /// <summary>
    /// Writes the position file. The bytes go to a temporary file first, which then replaces the old
    /// one, so a crash mid-write leaves the previous file whole.
    /// </summary>
    public void Save()
    {
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            var bytes = PlayerDataFormat.Write(new PlayerData(pos.X, pos.Y, pos.Z, rot, level));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveSystem: could not write {path}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Reads the position file. Without one, nothing is restored. A file that is not a well-formed
    /// position record is logged and left alone, and no field changes.
    /// </summary>
    public void Load()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            saved = false;
            return;
        }
        PlayerData data;
        try
        {
            data = PlayerDataFormat.Read(ReadBounded(path));
        }
        catch (Exception e) when (e is PlayerDataFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SaveSystem: {path} was not loaded: {e.Message}");
            return;
        }
        pos = data.l == HarbourLevel ? HarbourPosition : new Vector3(data.x + 2f, data.y, data.z);
        rot = data.r;
        saved = true;
    }

    // Never more than the limit plus one byte, whatever the file claims or grows to meanwhile.
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > PlayerDataFormat.MaxFileBytes)
            throw new PlayerDataFormatException($"the file is larger than {PlayerDataFormat.MaxFileBytes} bytes");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }
}
