using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Vehicles;

/// <summary>A horse's looks: coat, hair, saddle and armour choices. Data only; the scene picks from it.</summary>
public class HorseAppearance : Behaviour
{
    public Material?[] HorseSkins = [];
    public SceneObject?[] HorseMesh = [];
    public Material?[] HairColor = [];
    public SceneObject?[] HairMesh = [];
    public bool Mount;
    public Material?[] MountColor = [];
    public SceneObject?[] MountMesh = [];
    public bool Armor;
    public Material?[] ArmorColor = [];
    public SceneObject?[] ArmorMesh = [];
}
