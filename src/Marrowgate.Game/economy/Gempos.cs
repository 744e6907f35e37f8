using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Economy;

/// <summary>A gem lying in the world: the hero's mission body picks it up once.</summary>
public class Gempos : Behaviour
{
    [NotCopied] private bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || other.Tag != "Target") return;
        if (Save.save is not { } save)
        {
            Log.Error($"Gempos on '{Name}': no progress record (Save.save) to add the gem to; left in place");
            return;
        }
        // Two physics steps in one frame could both see the entry before the object goes.
        _taken = true;
        save.gem += 1;
        save.plus_gem();
        Destroy(SceneObject);
    }
}
