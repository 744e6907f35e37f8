using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Economy;

/// <summary>One gem for a control or an animation event to give.</summary>
public class Money_gem_plus : Behaviour
{
    public void Plus_gem()
    {
        if (Save.save is not { } save)
        {
            Log.Error($"Money_gem_plus on '{Name}': no progress record (Save.save); the gem is lost");
            return;
        }
        save.gem += 1;
        save.plus_gem();
    }
}
