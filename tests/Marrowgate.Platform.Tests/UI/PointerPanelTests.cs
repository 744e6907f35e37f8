/*
 * A headless engine gets scripted mouse input and two canvases: a HUD with a button, and a card
 * carrying a PointerPanel in front of it. Showing, hiding or destroying the card must change
 * whether the cursor is captured, whether mouse movement reaches the look axis, and whether the
 * HUD button counts as covered. Input is scripted before Frame, and the axes are read after it.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

/// <summary>The pointer convention: mouse look captures the cursor only while no panel with controls is up.</summary>
public sealed class PointerPanelTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly ScriptedInput _script = new();
    private readonly SceneObject _panel;
    private readonly SceneObject _hudButton;

    public PointerPanelTests()
    {
        _h.LoadEmpty();
        _h.Engine.Input.Source = _script;
        var hud = _h.Engine.CreateObject("HUD");
        hud.Add<Canvas>(c => c.SortOrder = 10);
        _hudButton = hud.CreateChild("Jump");
        _hudButton.Add<UiRect>();
        var front = _h.Engine.CreateObject("Front");
        // 40 against the HUD's 10 puts the card in front; the covering test depends on that order.
        front.Add<Canvas>(c => c.SortOrder = 40);
        _panel = front.CreateChild("Card");
        _panel.Add<UiRect>();
        _panel.Add<PointerPanel>();
        _panel.CreateChild("Start").Add<UiRect>();
        // The card starts hidden, so the first frame runs with mouse look in force.
        _panel.SetActive(false);
        _h.Engine.Input.CursorLocked = true;   // the game's mouse look
        _h.Frame();
    }

    public void Dispose() => _h.Dispose();

    private InputSystem Input => _h.Engine.Input;

    [Fact]
    public void A_shown_panel_frees_the_cursor_and_stops_mouse_look_until_it_closes()
    {
        _script.MoveMouseBy(new Vector2(30, 0));
        _h.Frame();
        Assert.True(Input.CursorCaptured);
        Assert.NotEqual(0f, Input.GetAxis("Mouse X"));

        _panel.SetActive(true);
        _script.MoveMouseBy(new Vector2(30, 0));
        _h.Frame();
        Assert.False(Input.CursorCaptured);
        // The same 30-pixel move gave a non-zero axis before the card was shown, so the zero comes
        // from the panel.
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        // A drag with the right button still turns the camera.
        _script.Hold(MouseButton.Right).MoveMouseBy(new Vector2(30, 0));
        _h.Frame();
        Assert.NotEqual(0f, Input.GetAxis("Mouse X"));
        // Without this release, the held button could account for the movement checked after the
        // card closes.
        _script.Release(MouseButton.Right);

        _panel.SetActive(false);
        _script.MoveMouseBy(new Vector2(30, 0));
        _h.Frame();
        // CursorLocked is not set again, so the earlier request must outlast the panel.
        Assert.True(Input.CursorCaptured);
        Assert.NotEqual(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_panel_in_front_covers_the_controls_behind_it_but_not_its_own()
    {
        Assert.False(_h.Engine.Ui.IsCoveredByPanel(_hudButton));
        _panel.SetActive(true);
        // No frame runs after SetActive, so the answer must follow the active state at once.
        Assert.True(_h.Engine.Ui.IsCoveredByPanel(_hudButton));
        Assert.False(_h.Engine.Ui.IsCoveredByPanel(_panel.FindChild("Start")!));
        // The card is still active when destroyed, so this covers a panel that goes away without
        // being hidden first.
        _h.Engine.Destroy(_panel);
        _h.Frame();
        Assert.False(_h.Engine.Ui.PointerPanelShown);
    }
}
