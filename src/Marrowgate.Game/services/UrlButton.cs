using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>Opens its address in the system's browser: only an absolute http or https address, through the platform's opener.</summary>
public class UrlButton : Behaviour
{
    public string url = "";

    public void OpenURL()
    {
        QuorlinAnalytics.NewDesignEvent("", "");
        if (!Engine.App.OpenAddress(url))
            Log.Warning($"UrlButton on '{SceneObject.Path}': address refused");
    }
}
