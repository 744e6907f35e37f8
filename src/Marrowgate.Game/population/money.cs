using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Population;

#pragma warning disable CS8981 // the scene data names this behaviour in lower case
/// <summary>A rooftop cash bundle for the mission body: pays 1000 once and is gone 0.1 s later.</summary>
public class money : Behaviour
#pragma warning restore CS8981
{
    public float speed = 13f;

    [NotCopied] private bool _paid;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag == "Target") SceneObject.Position += SceneObject.Up * (speed * Time.Delta);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // It lingers 0.1 s after the touch: a second entry in that time pays nothing.
        if (_paid || other.Tag != "Target") return;
        _paid = true;
        if (Save.save is { } save) save.money += 1000;
        else Log.Warning($"money on '{Name}': there is no progress record (Save.save); nothing is paid");
        Destroy(SceneObject, 0.1f);
    }
}
