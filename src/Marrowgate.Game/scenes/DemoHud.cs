using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>The demo's panel: a bar filling over each half minute, and a button that makes the walkers hurry.</summary>
public sealed class DemoHud : Behaviour
{
    public Image? Bar;
    public TextLabel? Status;
    public DemoLanding? Landing;
    public float CycleSeconds = 30f;

    public bool Hurrying { get; private set; }

    protected override void OnUpdate()
    {
        if (Bar is not null) Bar.FillAmount = (float)(Time.Now % CycleSeconds / CycleSeconds);
        if (Status is not null)
            Status.Text = (Hurrying ? "People are running" : "People are walking") + $", crate landings: {Landing?.Landings ?? 0}";
    }

    /// <summary>A hint in the bottom right corner, drawn by the immediate-mode GUI.</summary>
    protected override void OnGui()
    {
        var screen = Engine.Rendering.Screen;
        Gui.Box(new Rect(screen.Width - 290, screen.Height - 44, 276, 30), "Backquote (`) opens the console");
    }

    /// <summary>Bound to the panel's button: walkers switch between walking and running.</summary>
    public void ToggleHurry()
    {
        Hurrying = !Hurrying;
        foreach (var walker in Engine.FindAll<DemoWalker>()) walker.Running = Hurrying;
    }
}
