using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions.Story;

/// <summary>The trigger at Robin's car: the hero, on foot or driving, has reached it.</summary>
public class RobinCar : Behaviour
{
    public Mis17Main? miss;

    [NotCopied] private bool _reached;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (_reached || (tag != "Player" && tag != "Vehicle")) return;
        // Several shapes can enter in one step; the trigger goes at the end of the frame.
        _reached = true;
        Log.Info(tag);
        if (miss is null)
        {
            Log.Warning($"RobinCar on '{Name}': miss is not set; nothing happens");
            return;
        }
        miss.RobinCar?.SetActive(true);
        miss.ReachedCar();
        Destroy(SceneObject);
    }
}
