using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Game.UI;

/// <summary>F9 saves a screenshot in the data folder as the next free "screenshotN.png".</summary>
public class TakeScreenshot : Behaviour
{
    public int screenshotCount;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F9)) Capture();
    }

    /// <summary>Captures to the next free name and returns it.</summary>
    public string Capture()
    {
        string name;
        do
        {
            screenshotCount += 1;
            name = "screenshot" + screenshotCount + ".png";
        } while (File.Exists(Path.Combine(Engine.DataPath, name)));
        Engine.Rendering.Screen.Capture(name);
        Log.Info($"TakeScreenshot: {name}");
        return name;
    }
}

/// <summary>F5 switches between a 1280 × 720 window and full screen at the display's resolution.</summary>
public class FullScreenOption : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F5)) Switch();
    }

    public void Switch()
    {
        var screen = Engine.Rendering.Screen;
        if (screen.IsFullScreen) screen.SetResolution(1280, 720, false);
        else screen.SetResolution(screen.DisplayWidth, screen.DisplayHeight, true);
    }

    /// <summary>For a switch: full screen on or off.</summary>
    public void SetFullScreen(bool on)
    {
        if (Engine.Rendering.Screen.IsFullScreen != on) Switch();
    }
}

/// <summary>Turns the camera motion blur on its own object on and off.</summary>
public class BlurOnOff : Behaviour
{
    public void Blur_on() => Set(true);
    public void Blur_off() => Set(false);

    /// <summary>For a switch.</summary>
    public void SetBlur(bool on) => Set(on);

    private void Set(bool on)
    {
        if (Get<Platform.Rendering.MotionBlur>() is { } blur) blur.Enabled = on;
        else Log.Warning($"{SceneObject.Path}: BlurOnOff: no MotionBlur on the object; skipped");
    }
}
