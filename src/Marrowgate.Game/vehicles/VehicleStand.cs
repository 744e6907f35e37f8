using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>
/// A post that keeps one copy of a vehicle template, made at the post before the first frame
/// unless the scene placed one there already (<see cref="ob"/> set). It
/// never removes its copy; posts with the city's respawner take over far removal and return.
/// </summary>
public class VehicleStand : Behaviour, IVehiclePost
{
    public SceneObject? myRoot;
    public SceneObject? ob;
    public int ind = 1;
    public bool vehicle = true;

    SceneObject? IVehiclePost.Live { get => ob; set => ob = value; }
    SceneObject? IVehiclePost.Template => myRoot;
    int IVehiclePost.Parked { get => ind; set => ind = value; }
    bool IVehiclePost.CountsAsVehicle => vehicle;
    void IVehiclePost.Adopt(SceneObject copy) { }

    protected override void OnStart()
    {
        if (ob is { IsDestroyed: false })
        {
            ind = 0;
            return;
        }
        if (myRoot is null)
        {
            Log.Warning($"VehicleStand on '{Name}': myRoot is not set; nothing is parked here");
            return;
        }
        ob = Engine.Spawn(myRoot, SceneObject.Position, SceneObject.Rotation);
        ind = 0;
    }

    protected override void OnUpdate()
    {
        // Wrecked or sunk: the post has no live copy until a call brings a fresh one.
        if (ind == 0 && ob is not { IsDestroyed: false }) ind = 1;
    }
}
