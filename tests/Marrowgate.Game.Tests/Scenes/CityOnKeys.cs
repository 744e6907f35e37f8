using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>
/// The real city on a stepped clock with scripted keys, entered as on a second visit: no
/// showcase, and the flight in already waited out, so the hero has his own camera.
/// </summary>
public abstract class CityOnKeys : IDisposable
{
    protected readonly Harness _h = new();
    protected readonly ScriptedInput _keys = new();

    protected CityOnKeys()
    {
        _h.Engine.Input.Source = _keys;
        GameScenes.RegisterAll(_h.Engine);
        _h.Engine.Store.SetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey, 1);
        _h.Engine.Scenes.LoadNow(CityScene.Name);
        _h.Seconds(CityScene.FlightSeconds + 0.3f);
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    protected SceneObject Hero => _h.Engine.Find("Player")!;
}
