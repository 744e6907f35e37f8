using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Progress;

/// <summary>Shows the splash for 4 s, starts the publisher services and the banner, then opens build index 1.</summary>
public class Splashscene : Behaviour
{
    public SceneObject? AdsPkg;

    protected override void OnStart() => Invoke(nameof(LoadNextScene), 4f);

    public void LoadNextScene()
    {
        if (FlowChecks.Has(this, AdsPkg, nameof(AdsPkg))) AdsPkg!.SetActive(true);
        QuorlinMax.ShowBannerAd();
        Scenes.Load(1);
    }
}
