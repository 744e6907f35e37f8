using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Progress;

/// <summary>A doorway to the scene named in <see cref="level"/>; only the hero opens it, 0.7 s after walking in.</summary>
public class LoadScene : Behaviour
{
    public SceneObject? player;
    public string level = "";
    public SceneObject? effect;

    private bool _toldNoPlayer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!FlowChecks.HasOnce(this, player, nameof(player), ref _toldNoPlayer) || other.SceneObject != player) return;
        if (FlowChecks.Has(this, effect, nameof(effect))) effect!.SetActive(true);
        Invoke(nameof(load), 0.7f);
    }

    public void load()
    {
        if (string.IsNullOrEmpty(level) || !Scenes.IsRegistered(level))
        {
            // A doorway to nowhere: say so, take the effect down and let play go on.
            Log.Warning($"LoadScene on '{Name}': field 'level' names no scene ('{level}'); staying here");
            effect?.SetActive(false);
            return;
        }
        Scenes.Load(level);
    }
}
