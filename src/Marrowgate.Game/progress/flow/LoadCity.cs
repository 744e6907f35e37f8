using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Progress;

/// <summary>The doorway into the city: the hero (this very object, not a tag) walking in opens "ToCity" 0.7 s later; the first entry asks for an interstitial.</summary>
public class LoadCity : Behaviour
{
    public SceneObject? player;
    public SceneObject? effect;
    public bool Onetime;

    private bool _toldNoPlayer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!FlowChecks.HasOnce(this, player, nameof(player), ref _toldNoPlayer) || other.SceneObject != player) return;
        if (!Onetime)
        {
            FlowChecks.RequestInterstitial();
            Onetime = true;
        }
        if (FlowChecks.Has(this, effect, nameof(effect))) effect!.SetActive(true);
        Invoke(nameof(load), 0.7f);
    }

    public void load() => Scenes.Load("ToCity");
}
