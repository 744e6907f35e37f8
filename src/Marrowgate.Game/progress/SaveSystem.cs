using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>
/// Remembers where the hero stood in the city and which scene he went into; kept across loads.
/// (Surface agreed between the game's parts; the behaviour is filled in with the position save.)
/// </summary>
public class SaveSystem : Behaviour
{
    public static SaveSystem? instance;

    public Vector3 pos;
    public bool saved;
    public float rot;
    public string? level;
    public List<string> scenesToUnload = [];

    public void addSceneToUnload(string name) => scenesToUnload.Add(name);
    public void setPos(Vector3 p) => pos = p;
    public Vector3 getPos() => pos;
    public void setRot(float p) => rot = p;
    public float getRot() => rot;
    public void setLevel(string? l) => level = l;
    public string? getLevel() => level;
    public void setSaved(bool l) => saved = l;
    public bool isSaved() => saved;
    public void Save() { }
    public void Load() { }
}
