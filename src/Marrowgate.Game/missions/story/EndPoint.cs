using System.Collections;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions.Story;

/// <summary>On the van: meeting the drop point stops it, puts the hero out and offers mission 17's reward.</summary>
public class EndPoint : Behaviour
{
    public const string StopTag = "miss17Stop";
    public const float VanGoneSeconds = 3f;

    public SceneObject? RewardPanel;
    public GameControl? gc;
    public Mis17Main? mis17;
    public Mission17? mission17;

    [NotCopied] private bool _arrived;

    /// <summary>The van has met the drop point.</summary>
    public bool Arrived => _arrived;

    protected override void OnTriggerEnter(Collider other)
    {
        // The van's shapes can all meet the marker in one step: the drop happens once.
        if (_arrived || !other.SceneObject.CompareTag(StopTag)) return;
        _arrived = true;
        other.SceneObject.SetActive(false);
        if (Get<RigidBody>() is { } body) body.IsKinematic = true;
        mission17?.rotate_RobinToPlayer();
        gc ??= GameControl.manager;
        gc?.GetOutVehicle();
        mis17?.EndcutScene();
        RewardPanel?.SetActive(true);
        StartSequence(PutAway());
    }

    private IEnumerator PutAway()
    {
        yield return Wait.Seconds(VanGoneSeconds);
        // Getting out is refused for 3 s after getting in: a short drive would leave the hero
        // seated in a van that disappears. Ask again once the lock is over.
        while (gc is { InCar: true, IsDestroyed: false })
        {
            if (gc.drivingTimer == 0f) gc.GetOutVehicle();
            yield return null;
        }
        SceneObject.SetActive(false);
    }
}
