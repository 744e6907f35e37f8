using System.Collections;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.Timing;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Progress;

// The three-scene loading demonstration: two pages with a button each, and a loading page between them.

/// <summary>Draws one big button; a click stores the page to come back to and loads the loading page.</summary>
public abstract class LoadingDemoPage : Behaviour
{
    public GuiSkin? skin;

    protected abstract string Caption { get; }
    protected abstract string Target { get; }

    protected override void OnCreate() => skin ??= new GuiSkin();

    protected override void OnGui()
    {
        var screen = Engine.Rendering.Screen;
        float w = screen.Width, h = screen.Height;
        Gui.Skin = skin!;
        skin!.Button.FontSize = (int)(h * 0.05f);
        skin.Label.FontSize = (int)(h * 0.045f);
        if (Gui.Button(new Rect(w * 0.31f, h * 0.6f, w * 0.4f, h * 0.1f), Caption))
        {
            Prefs.SetString("LevelName", Target);
            Scenes.LoadAsync("LoadingBars/scene2");
        }
    }
}

public class scene1 : LoadingDemoPage
{
    protected override string Caption => "Load 2nd level";
    protected override string Target => "LoadingBars/scene3";
}

public class scene3 : LoadingDemoPage
{
    protected override string Caption => "Load 1st level";
    protected override string Target => "LoadingBars/scene1";
}

/// <summary>The loading page: after a second it loads <see cref="levelName"/> (the stored "LevelName" when the scene leaves it empty).</summary>
public class scene2 : Behaviour
{
    public const string Fallback = "LoadingBars/scene1";

    public SceneOperation? async;
    public string levelName = "";

    protected override void OnStart() => StartSequence(LoadLater());

    private IEnumerator LoadLater()
    {
        yield return Wait.Seconds(1f);
        if (string.IsNullOrEmpty(levelName)) levelName = Prefs.GetString("LevelName");
        if (string.IsNullOrEmpty(levelName) || !Scenes.IsRegistered(levelName))
        {
            Log.Warning($"scene2 on '{Name}': level '{levelName}' is not a scene; loading {Fallback}");
            levelName = Fallback;
        }
        async = Scenes.LoadAsync(levelName);
    }

    protected override void OnGui()
    {
        var screen = Engine.Rendering.Screen;
        float w = screen.Width, h = screen.Height;
        float progress = async?.Progress ?? 0f;
        Gui.Label(new Rect(w * 0.31f, h * 0.5f, w * 0.4f, h * 0.06f), "Loading...");
        Gui.Box(new Rect(w * 0.31f, h * 0.6f, w * 0.4f, h * 0.04f), "");
        if (progress > 0f) Gui.Box(new Rect(w * 0.31f, h * 0.6f, w * 0.4f * progress, h * 0.04f), "");
    }
}
