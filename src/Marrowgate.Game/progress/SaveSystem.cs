using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Storage;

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
    public static readonly Vector3 HarbourPosition = CityMap.DockSpot;

    /// <summary>Return points before each building, by the scene being entered.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> ReturnPoints = new Dictionary<string, Vector3>(StringComparer.Ordinal)
    {
        ["ToHome"] = CityMap.HomeReturn,
        ["ToGym"] = CityMap.GymReturn,
        ["ToHorse"] = CityMap.RanchReturn,
        ["ToGarden"] = CityMap.GardenReturn,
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

    private DurableFile? _file;

    /// <summary>
    /// Writes the position file, atomically (a crash mid-write leaves the previous file whole). A
    /// write that fails is kept and tried again shortly, and at quit.
    /// </summary>
    public void Save()
    {
        var path = FilePath;
        if (!WorldLimits.Contains(pos))
        {
            // The reader would refuse it: the last place worth restoring stays in the file.
            Log.Warning($"SaveSystem: the position {pos} lies outside the world ({WorldLimits.Describe}); {path} was not written");
            return;
        }
        if (_file is null || _file.Path != path)
        {
            _file = new DurableFile(path, Engine.Files, Log);
            Engine.Writes.Track(_file);
        }
        _file.Write(PlayerDataFormat.Write(new PlayerData(pos.X, pos.Y, pos.Z, rot, level)));
    }

    /// <summary>
    /// Reads the position file. Without one, nothing is restored. A file that is not a well-formed
    /// position record, or holds a place outside the world, is logged and left alone, and no field changes.
    /// </summary>
    public void Load()
    {
        var path = FilePath;
        var files = Engine.Files;
        if (files.KindOf(path) == FileKind.Missing)
        {
            saved = false;
            return;
        }
        PlayerData data;
        try
        {
            data = PlayerDataFormat.Read(files.ReadAll(path, PlayerDataFormat.MaxFileBytes));
        }
        catch (Exception e) when (e is PlayerDataFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SaveSystem: {path} was not loaded: {e.Message}");
            return;
        }
        var stored = new Vector3(data.x, data.y, data.z);
        if (!WorldLimits.Contains(stored))
        {
            Log.Warning($"SaveSystem: {path} was not loaded: the position {stored} lies outside the world ({WorldLimits.Describe})");
            return;
        }
        pos = data.l == HarbourLevel ? HarbourPosition : new Vector3(data.x + 2f, data.y, data.z);
        rot = data.r;
        saved = true;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
