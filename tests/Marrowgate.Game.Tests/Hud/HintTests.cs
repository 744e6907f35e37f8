/*
 * Drives a HintStrip on a small HUD inside a PlayerRig and checks when its hints advance, hide,
 * come back and change wording. Both classes attach the strip in the rig's `extra` callback and
 * run one frame before a test looks at it. Scripted presses go through `_keys` and are seen by the
 * strip when the next frame runs, so the tests go press, frame, assert. xUnit builds a new
 * instance for each test, so `_hints` and the rig are not carried from one to the next.
 */
using Marrowgate.Game.Hud;
using Marrowgate.Game.Settings;
using Marrowgate.Game.Tests.Player;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Hud;

public sealed class HintTests : IDisposable
{
    private readonly PlayerRig _rig;
    private readonly ScriptedInput _keys = new();
    /// <summary>
    /// Filled by the callback handed to PlayerRig, so it can be used once the rig has been built.
    /// </summary>
    private HintStrip _hints = null!;

    public HintTests()
    {
        _rig = new PlayerRig(extra: s =>
        {
            var canvas = s.CreateObject("HUD Canvas");
            canvas.Add<Canvas>();
            _hints = HintStrip.Attach(canvas);
        });
        _rig.Harness.Engine.Input.Source = _keys;
        _rig.Harness.Frame();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_hints_run_once_in_turn_and_are_not_shown_again_after_a_restart()
    {
        Assert.Equal(0, _hints.Index);
        Assert.Contains("W A S D: move", _hints.text!.Text);
        // The extra 0.1 s tips the strip just past the first hint. With the three spans below, the
        // total is four spans and 0.1 s, by which time the strip must have finished.
        _rig.Harness.Seconds(HintStrip.SecondsEach + 0.1f);
        Assert.Equal(1, _hints.Index);
        _rig.Harness.Seconds(3 * HintStrip.SecondsEach);
        Assert.False(_hints.Showing);
        Assert.True(GameSettings.For(_rig.Harness.Engine).HintsShown);
        Assert.Equal(1, _rig.Harness.Engine.Store.GetInt(GameSettings.HintsShownKey));
    }

    [Fact]
    public void Enter_skips_and_the_settings_bring_them_back()
    {
        _keys.Press(Key.Return);
        _rig.Harness.Frame();
        Assert.False(_hints.Showing);
        Assert.False(_hints.strip!.ActiveSelf);
        _hints.Restart();
        _rig.Harness.Frame();
        Assert.True(_hints.Showing);
    }

    [Fact]
    public void While_a_panel_owns_Enter_the_skip_control_claims_no_key_and_Enter_leaves_the_hints_alone()
    {
        var card = _rig.Harness.Engine.CreateObject("Card");
        card.Add<PointerPanel>();
        _rig.Harness.Frame();
        // A label without a key name is the sign that the skip control has given up its claim on
        // Enter.
        Assert.Equal("Skip", _hints.skipText!.Text);
        _keys.Press(Key.Return);
        _rig.Harness.Frame();
        Assert.True(_hints.Showing);

        card.SetActive(false);
        _rig.Harness.Frame();
        Assert.Equal("Enter: skip", _hints.skipText.Text);
    }

    [Fact]
    public void A_shown_control_on_Enter_takes_the_press_and_the_hints_stay()
    {
        // A shop's Buy: one press buys, and must not put the first start's hints away for good.
        int bought = 0;
        var canvas = _rig.Harness.Engine.CreateObject("Shop Canvas");
        canvas.Add<Canvas>();
        var buy = Marrowgate.Game.Scenes.Common.Kit.WithAction(Marrowgate.Game.Scenes.Common.Kit.Button(canvas, "Buy", "Buy",
            new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0f, 100f), new System.Numerics.Vector2(200f, 50f),
            new Marrowgate.Platform.Rendering.Color(0.9f, 0.7f, 0.2f), b => b.OnClick.AddListener(() => bought++)), ActionMap.Confirm);
        _rig.Harness.Frame();
        Assert.Equal("Skip", _hints.skipText!.Text);
        _keys.Press(Key.Return);
        _rig.Harness.Frame();
        // One press has one owner: the purchase counts once and the strip must not act on the same
        // Enter.
        Assert.Equal(1, bought);
        Assert.True(_hints.Showing);

        buy.SceneObject.SetActive(false);
        // Enter is let go with a frame in between, so the Press below is a new one that the strip
        // can take now that Buy is hidden.
        _keys.Release(Key.Return);
        _rig.Harness.Frame();
        _keys.Press(Key.Return);
        _rig.Harness.Frame();
        Assert.False(_hints.Showing);
    }

    [Fact]
    public void The_hints_speak_of_the_device_used_last_and_the_keys_as_bound()
    {
        // Moving Jump to K shows that the hint text is made from the live bindings and not from
        // fixed words.
        _rig.Harness.Engine.Input.Actions.Rebind(ActionMap.Jump, 0, Key.K);
        _rig.Harness.Frame();
        Assert.Contains("K: jump", _hints.text!.Text);
        _keys.ConnectPad().Press(PadButton.A);
        _rig.Harness.Frame();
        Assert.Contains("Left stick", _hints.text!.Text);
        Assert.Equal("B: skip", _hints.skipText!.Text);
    }
}

public sealed class HintPauseTests : IDisposable
{
    private readonly PlayerRig _rig;
    private HintStrip _hints = null!;

    public HintPauseTests()
    {
        _rig = new PlayerRig(extra: s =>
        {
            var canvas = s.CreateObject("HUD Canvas");
            canvas.Add<Canvas>();
            _hints = HintStrip.Attach(canvas);
        });
        _rig.Harness.Frame();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void While_time_stands_still_the_strip_steps_aside_and_keeps_its_place()
    {
        _rig.Harness.Seconds(2f);
        _rig.Harness.Engine.Clock.TimeScale = 0f;
        // Many frames pass with no game time, so a strip that counted frames or real time would
        // leave index 0 here.
        _rig.Harness.Frames(600);
        Assert.False(_hints.strip!.ActiveSelf);
        Assert.Equal(0, _hints.Index);
        _rig.Harness.Engine.Clock.TimeScale = 1f;
        _rig.Harness.Frame();
        Assert.True(_hints.strip!.ActiveSelf);
    }
}
