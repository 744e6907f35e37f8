/*
 * Tests how pointer input reaches UI controls and how controls pass it on. A test sets the pointer
 * with SetPointer and then runs a frame, in which the event system finds the element in front,
 * updates hover and press state and sends the events; the fixture's Click is used where only the
 * finished click matters. Results are read from lists filled by listeners, from PointerProbe's
 * journal, or from Target, which scene bindings call by component and method name. Positions are
 * given in canvas units and turned into pixels by the fixture.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Platform.Tests.UI;

public class EventSystemTests
{
    /// <summary>Notes every pointer event it is sent.</summary>
    public class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// The handlers share one list and prefix the object's name, so a test can compare the
        /// exact order of different events.
        /// </summary>
        public List<string> Journal = new();
        public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}:enter");
        public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}:exit");
        public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}:click");
        public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Name}:begin-drag");
        public void OnDrag(PointerEventData e) => Journal.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}:end-drag");
    }

    /// <summary>A scene control target: counts its calls.</summary>
    public class Target : Behaviour
    {
        /// <summary>
        /// Counts calls to any of the three methods, so a test can tell a binding that ran twice
        /// from one that ran once.
        /// </summary>
        public int Calls;
        public int LastArgument;
        public bool LastFlag;
        public void Hit() => Calls++;
        public void HitWith(int n) { Calls++; LastArgument = n; }
        public void Check(bool value) { Calls++; LastFlag = value; }
    }

    [Fact]
    public void A_panel_in_front_swallows_the_click_until_it_is_moved_behind()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // The button adds its name to the list when clicked, so the list shows which buttons fired
        // and in what order.
        f.AddButton("Play", 100, 100, 200, 80, clicks);
        // Placed after the button as its sibling, so it is drawn later and lies in front, covering
        // the whole canvas.
        var cover = f.Place("Cover", 0, 0, 1280, 720);
        cover.Add<Panel>();

        f.Click(150, 120);
        Assert.Empty(clicks);
        // The panel takes the hover although it has no click handler; being in front is enough to
        // block the button.
        Assert.Equal(cover, f.Ui.Hovered);

        cover.SetAsFirstSibling();   // drawn first, so behind the button
        f.Click(150, 120);
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void A_panel_that_is_not_a_raycast_target_lets_the_pointer_through()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.AddButton("Play", 100, 100, 200, 80, clicks);
        // The panel is still in front and covers everything; only the raycast flag lets the
        // pointer reach the button.
        f.Place("Tint", 0, 0, 1280, 720).Add<Panel>(p => p.RaycastTarget = false);

        f.Click(150, 120);
        Assert.Equal(["Play"], clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("button disabled")]
    [InlineData("object inactive")]
    [InlineData("canvas disabled")]
    public void Buttons_that_cannot_be_used_ignore_clicks(string how)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = f.AddButton("Buy", 100, 100, 200, 80, clicks);
        switch (how)
        {
            case "not interactable": b.Interactable = false; break;
            case "button disabled": b.Enabled = false; break;
            case "object inactive": b.SceneObject.SetActive(false); break;
            case "canvas disabled": f.Canvas.Enabled = false; break;
        }
        f.Click(150, 120);
        Assert.Empty(clicks);

        // Turns on all four switches whichever one was off. The same click then works, which shows
        // that the first was refused because of the switch and not because it missed.
        b.Interactable = true;
        b.Enabled = true;
        b.SceneObject.SetActive(true);
        f.Canvas.Enabled = true;
        f.Click(150, 120);
        Assert.Equal(["Buy"], clicks);
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_control()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.AddButton("A", 0, 0, 100, 100, clicks);
        f.AddButton("B", 200, 0, 100, 100, clicks);

        // SetPointer only states where the pointer is; the press is handled in the frame that
        // follows, so press and release need a frame each.
        f.Ui.SetPointer(f.Pixel(50, 50), true);
        f.H.Frame();
        // Released over B after a press on A: neither button saw both halves, so neither is
        // clicked.
        f.Ui.SetPointer(f.Pixel(250, 50), false);
        f.H.Frame();
        Assert.Empty(clicks);

        // Clicks bubble from a label inside the button to the button.
        f.Place("Label", 10, 10, 50, 20, f.Root.FindChild("A")).Add<TextLabel>(t => t.Text = "A");
        // The point lies inside the label, which covers x 10 to 60 and y 10 to 30 of the button,
        // so the label is hit first.
        f.Click(20, 15);
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void Pointer_events_arrive_in_order_and_drag_starts_past_the_threshold()
    {
        using var f = new UiFixture();
        var probe = f.Place("Probe", 0, 0, 400, 400);
        probe.Add<Image>();
        // The image gives the object something for the pointer to hit; the probe only listens.
        var journal = probe.Add<PointerProbe>().Journal;

        f.Ui.SetPointer(f.Pixel(10, 10), false); f.H.Frame();
        // The press point is the start from which the drag threshold is measured.
        f.Ui.SetPointer(f.Pixel(10, 10), true); f.H.Frame();
        f.Ui.SetPointer(f.Pixel(14, 10), true); f.H.Frame();   // under the threshold
        // Now 50 units from the press, so the drag begins. This frame sends both begin-drag and
        // the first drag, and the next move sends the second drag.
        f.Ui.SetPointer(f.Pixel(60, 10), true); f.H.Frame();
        f.Ui.SetPointer(f.Pixel(90, 10), true); f.H.Frame();
        // Release sends up, click and end-drag in that order. The click still comes after a drag,
        // because the pointer is over the object that was pressed.
        f.Ui.SetPointer(f.Pixel(90, 10), false); f.H.Frame();
        // Leaves the 400 x 400 image, which ends the hover and sends exit last.
        f.Ui.SetPointer(f.Pixel(900, 600), false); f.H.Frame();

        Assert.Equal(["Probe:enter", "Probe:down", "Probe:begin-drag", "Probe:drag", "Probe:drag",
            "Probe:up", "Probe:click", "Probe:end-drag", "Probe:exit"], journal);
    }

    [Fact]
    public void Pointer_is_handled_before_the_updates_of_the_same_frame()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        f.AddButton("Go", 0, 0, 100, 100, journal);
        // The recorder writes its update calls into the list the button uses, so the order between
        // click and updates can be read from one place.
        f.Root.Add<Core.Recorder>(r => { r.Journal = journal; r.Label = "hud"; });
        // Runs the first frame and drops its entries, so that start-up calls do not mix with the
        // frame under test.
        f.H.Frame();
        journal.Clear();

        f.Ui.SetPointer(f.Pixel(5, 5), true); f.H.Frame();
        // Drops the entries of the press frame; the click belongs to the release.
        journal.Clear();
        f.Ui.SetPointer(f.Pixel(5, 5), false); f.H.Frame();
        // Entries of fixed updates are left out, so the check does not depend on whether a fixed
        // step fell into this frame.
        Assert.Equal(["Go", "hud:Update", "hud:Late"], journal.Where(j => !j.EndsWith(":Fixed")));
    }

    [Fact]
    public void Scene_bindings_call_operations_and_a_missing_one_is_logged_without_throwing()
    {
        using var f = new UiFixture();
        var target = f.Engine.CreateObject("Manager").Add<Target>();
        var clicks = new List<string>();
        var b = f.AddButton("Btn", 0, 0, 100, 100, clicks);
        // Bindings name a component and a method as text, so a wrong name shows only when the
        // button is clicked. The optional last argument is passed to the method.
        b.OnClick.Bindings.Add(new OperationBinding(target.SceneObject, "Target", "HitWith", 7));
        b.OnClick.Bindings.Add(new OperationBinding(target.SceneObject, "Target", "NoSuchOperation"));
        b.OnClick.Bindings.Add(new OperationBinding(null, "Target", "Hit"));
        // Comes after the two broken bindings, so its call shows that they do not stop the rest.
        b.OnClick.Bindings.Add(new OperationBinding(target.SceneObject, "Target", "Hit"));

        f.Click(50, 50);

        // HitWith and Hit each ran once; the missing operation and the missing object only left
        // warnings, and no exception was counted.
        Assert.Equal(2, target.Calls);
        Assert.Equal(7, target.LastArgument);
        Assert.Equal(["Btn"], clicks);
        Assert.Contains(f.H.Log.Warnings, w => w.Message.Contains("NoSuchOperation"));
        Assert.Contains(f.H.Log.Warnings, w => w.Message.Contains("target object is missing"));
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        using var f = new UiFixture();
        // The exception here is intended, so the harness must not fail the test because of it.
        f.H.FailOnBehaviourException = false;
        var clicks = new List<string>();
        var b = f.AddButton("Btn", 0, 0, 100, 100, clicks);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => clicks.Add("after"));

        f.Click(50, 50);

        // The throwing listener stands between these two, so the second entry shows that the list
        // was run to its end.
        Assert.Equal(["Btn", "after"], clicks);
        Assert.Equal(1, f.Engine.ExceptionCount);
    }

    [Fact]
    public void Toggle_click_flips_the_value_and_tells_listeners_and_value_bindings()
    {
        using var f = new UiFixture();
        var target = f.Engine.CreateObject("Gdpr").Add<Target>();
        var o = f.Place("Switch", 0, 0, 100, 50);
        o.Add<Image>();
        var toggle = o.Add<Toggle>();
        var seen = new List<bool>();
        // The two routes are checked side by side: a listener added in code and a binding that
        // hands the new value to Check.
        toggle.OnValueChanged.AddListener(seen.Add);
        toggle.OnValueChanged.ValueBindings.Add(new OperationBinding(target.SceneObject, "Target", "Check"));

        f.Click(10, 10);
        f.Click(10, 10);
        // Two clicks have left the toggle off. This turns it on silently, so the next line sets
        // the value it already has and must not notify either.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;   // no change, no call

        Assert.Equal([true, false], seen);
        Assert.Equal(2, target.Calls);
        // The flag comes from the second click, which turned the toggle off; a call from the last
        // two steps would have made it true.
        Assert.False(target.LastFlag);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_keeps_its_value_in_range()
    {
        using var f = new UiFixture();
        var o = f.Place("Bar", 100, 100, 400, 20);
        o.Add<Image>();
        // The slider shows its value by moving this rectangle's right anchor, so the starting size
        // does not matter.
        var fill = f.Place("Fill", 0, 0, 0, 0, o).Get<UiRect>()!;
        var slider = o.Add<Slider>(s => { s.MinValue = 0; s.MaxValue = 12; s.Fill = fill; });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The bar runs from x = 100 to 500, so 200 is (200 - 100) / 400 = 0.25 of the way, and
        // 0.25 * 12 = 3.
        f.Ui.SetPointer(f.Pixel(200, 110), true); f.H.Frame();   // a quarter along
        // This point is far outside the bar. The slider keeps following because the press began on
        // it, and the value stops at 12.
        f.Ui.SetPointer(f.Pixel(1000, 110), true); f.H.Frame();  // dragged past the end
        f.Ui.SetPointer(f.Pixel(1000, 110), false); f.H.Frame();

        // The release happens at the same place and changes nothing, so there are two entries and
        // not three.
        Assert.Equal([3f, 12f], seen);
        Assert.Equal(1f, fill.AnchorMax.X);
        // Values set from code are held to the range as well, and the fill follows them.
        slider.Value = -5;
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, fill.AnchorMax.X);
    }

    [Fact]
    public void Canvases_with_a_higher_sort_order_are_in_front()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.AddButton("Back", 0, 0, 100, 100, clicks);
        // A separate canvas with its own sort order; sibling order works only within one canvas
        // and cannot put it in front.
        var popup = f.Engine.CreateObject("Popup").Add<Canvas>(c => c.SortOrder = 5);
        var front = popup.SceneObject.CreateChild("Front");
        // Stretched over the whole canvas, so both buttons lie under the click at (50, 50) and
        // only the sort order decides.
        front.Add<UiRect>(r => r.Stretch());
        front.Add<Button>().OnClick.AddListener(() => clicks.Add("Front"));

        f.Click(50, 50);
        // Now below the fixture's canvas, so the same click reaches the other button.
        popup.SortOrder = -1;
        f.Click(50, 50);

        Assert.Equal(["Front", "Back"], clicks);
    }

    [Fact]
    public void Templates_copy_scene_bindings_to_the_copy_and_leave_code_listeners_behind()
    {
        using var f = new UiFixture();
        var calls = 0;
        var template = Template.Define("Btn", root =>
        {
            // Both anchors at the parent's lower left corner make the offsets plain corner
            // positions: a 100 x 100 square that contains the click at (50, 50).
            root.Add<UiRect>(r => { r.SetAnchors(Vector2.Zero, Vector2.Zero); r.SetOffsets(Vector2.Zero, new Vector2(100, 100)); });
            root.Add<Image>();
            var t = root.Add<Target>();
            var b = root.Add<Button>();
            // The binding points at the template's own root. When a copy is spawned it must point
            // at the copy instead, or clicks would count on the template.
            b.OnClick.Bindings.Add(new OperationBinding(root, "Target", "Hit"));
            b.OnClick.AddListener(() => calls++);
        });
        var copy = f.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity, f.Root);

        f.Click(50, 50);

        Assert.Equal(1, copy.Get<Target>()!.Calls);
        Assert.Equal(0, template.Root.Get<Target>()!.Calls);
        // The listener added in code stays with the template's button, so clicking the copy does
        // not run it.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Control_state_follows_hover_and_press_and_world_canvases_take_no_pointer()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = f.AddButton("Btn", 0, 0, 100, 100, clicks);
        var board = f.Engine.CreateObject("HealthCanvas").Add<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        // This button is on a world-space canvas, which the pointer does not reach; its listener
        // would leave "world" in the list.
        board.SceneObject.CreateChild("Bar").Add<Button>().OnClick.AddListener(() => clicks.Add("world"));

        f.Ui.SetPointer(f.Pixel(50, 50), false); f.H.Frame();
        Assert.Equal(SelectableState.Highlighted, b.State);
        f.Ui.SetPointer(f.Pixel(50, 50), true); f.H.Frame();
        Assert.Equal(SelectableState.Pressed, b.State);
        // Releasing away from the button ends both the press and the hover in one frame, so the
        // state goes straight to Normal without a click.
        f.Ui.SetPointer(f.Pixel(500, 500), false); f.H.Frame();
        Assert.Equal(SelectableState.Normal, b.State);
        b.Interactable = false;
        // No frame has run since the change, so the state is worked out from the current settings
        // when it is read.
        Assert.Equal(SelectableState.Disabled, b.State);

        // Nothing of the fixture's canvas lies here, so neither a click nor a hit on the UI may be
        // reported.
        f.Click(600, 600);
        Assert.Empty(clicks);
        Assert.False(f.Ui.IsPointerOverUi);
    }
}
