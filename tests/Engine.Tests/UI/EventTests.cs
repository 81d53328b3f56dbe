/*
 * Checks how injected pointer, wheel and key input turns into events on elements, and how controls
 * react to them. The usual path is to add elements to a TestPanel, run Layout so that positions
 * are known, inject input into the panel, call Frame, and compare a log or counter filled by the
 * callbacks. Tests that use SendEvent or set a value directly need no frame. Exact logs are
 * compared, so an extra event fails a test as surely as a missing one.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// A lone button covers (0, 0) to (100, 40), which is why small fixed coordinates hit it in the
    /// tests below.
    /// </summary>
    private const string Sheet = "Button { width: 100px; height: 40px; } .row { flex-direction: row; }";

    [Fact]
    public void Click_handlers_run_in_the_order_they_were_added_and_removed_ones_do_not_run()
    {
        var t = new TestPanel(Sheet);
        var b = t.Add(new Button { Name = "BU_Play" });
        var log = new List<string>();
        // Kept in a variable because -= needs the same delegate; an equal lambda written again
        // would not match.
        Action second = () => log.Add("second");
        b.Clicked += () => log.Add("first");
        b.Clicked += second;
        b.Clicked += () => log.Add("third");
        t.Click(t.Doc.Q<Button>("BU_Play")!);
        b.Clicked -= second;
        t.Click(b);
        Assert.Equal(new[] { "first", "second", "third", "first", "third" }, log);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_one_element()
    {
        var t = new TestPanel(Sheet);
        var row = t.Add(new VisualElement());
        // Side by side, a spans x 0 to 100 and b 100 to 200, so their centres are distinct points.
        row.AddToClassList("row");
        var a = new Button(); var b = new Button();
        row.Add(a); row.Add(b);
        int clicksA = 0, clicksB = 0, rowClicks = 0;
        a.Clicked += () => clicksA++;
        b.Clicked += () => clicksB++;
        row.RegisterCallback<ClickEvent>(_ => rowClicks++);
        // WorldBound is read next to aim the pointer, and it is only meaningful after layout.
        t.Panel.Layout();
        // Pressed on a and released on b: neither button gets a click, and the event goes to the
        // nearest element containing both.
        t.Panel.InjectPointerDown(a.WorldBound.Center);
        t.Panel.InjectPointerUp(b.WorldBound.Center);
        t.Frame();
        Assert.Equal((0, 0), (clicksA, clicksB));
        Assert.Equal(1, rowClicks);                        // the row holds both ends
        var label = new Label("go");
        a.Add(label);
        t.Panel.Layout();
        t.Panel.InjectPointerDown(label.WorldBound.Center);
        t.Panel.InjectPointerUp(label.WorldBound.Center);
        t.Frame();
        Assert.Equal(1, clicksA);                          // a click on the inner label bubbles to the button
    }

    [Fact]
    public void Events_trickle_down_then_bubble_up_and_stop_when_asked()
    {
        var t = new TestPanel(Sheet);
        var outer = t.Add(new VisualElement { Name = "outer" });
        var b = new Button { Name = "b" };
        outer.Add(b);
        var log = new List<string>();
        outer.RegisterCallback<PointerDownEvent>(e => log.Add("outer-trickle"), TrickleDown.TrickleDown);
        outer.RegisterCallback<PointerDownEvent>(e => log.Add("outer-bubble"));
        // The button sits at the panel's origin, so its local position equals the injected one.
        b.RegisterCallback<PointerDownEvent>(e => { log.Add($"target {e.LocalPosition}"); });
        t.Panel.Layout();
        t.Panel.InjectPointerDown(new Vector2(30, 10));
        t.Frame();
        Assert.Equal(new[] { "outer-trickle", "target <30, 10>", "outer-bubble" }, log);
        log.Clear();
        // Stops the event at the target, before it bubbles. The log was cleared above, so the
        // check below sees the second press alone.
        b.RegisterCallback<PointerDownEvent>(e => e.StopPropagation());
        t.Panel.InjectPointerDown(new Vector2(30, 10));
        t.Frame();
        Assert.DoesNotContain("outer-bubble", log);
    }

    [Fact]
    public void Picking_skips_ignored_elements_and_finds_what_is_beneath()
    {
        var t = new TestPanel(Sheet);
        var b = t.Add(new Button { Name = "under" });
        var overlay = t.Add(new VisualElement { Name = "overlay" });
        // Taken out of the flow, the overlay covers the button without moving it.
        overlay.Style.Position = Position.Absolute;
        overlay.Style.Width = 800; overlay.Style.Height = 600;
        // The icon is topmost at (10, 10) but ignored, so the first pick must fall through to its
        // parent.
        var icon = new VisualElement { Name = "icon", PickingMode = PickingMode.Ignore };
        icon.Style.Width = 50; icon.Style.Height = 50;
        overlay.Add(icon);
        int clicks = 0;
        b.Clicked += () => clicks++;
        t.Panel.Layout();
        Assert.Same(overlay, t.Panel.Pick(new Vector2(10, 10)));
        // Ignoring applies to the overlay itself now as well, which leaves the button as the sole
        // candidate.
        overlay.PickingMode = PickingMode.Ignore;
        Assert.Same(b, t.Panel.Pick(new Vector2(10, 10)));
        t.Click(b);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "under" }, t.Panel.PickAll(new Vector2(10, 10)).Select(e => e.Name));
        // Inside the overlay but outside the button: ignored elements don't count as UI under the
        // pointer.
        Assert.False(t.Panel.IsPointerOverUI(new Vector2(400, 400)));
    }

    [Fact]
    public void Enter_and_leave_come_with_positions_and_deltas()
    {
        var t = new TestPanel(Sheet);
        var b = t.Add(new Button());
        var log = new List<string>();
        b.RegisterCallback<PointerEnterEvent>(e => log.Add($"enter {e.Position}"));
        b.RegisterCallback<PointerLeaveEvent>(e => log.Add($"leave {e.DeltaPosition}"));
        b.RegisterCallback<PointerMoveEvent>(e => log.Add($"move {e.DeltaPosition}"));
        t.Move(10, 10);
        t.Move(20, 15);
        t.Move(300, 300);
        // The move that enters logs no separate move event. Deltas are taken from the previous
        // position: 20 - 10 and 15 - 10, then 300 - 20 and 300 - 15.
        Assert.Equal(new[] { "enter <10, 10>", "move <10, 5>", "leave <280, 285>" }, log);
    }

    [Fact]
    public void Drag_goes_to_the_pressed_element_once_the_pointer_moved_far_enough()
    {
        var t = new TestPanel(Sheet);
        var b = t.Add(new Button());
        var log = new List<string>();
        b.RegisterCallback<DragStartEvent>(e => log.Add("start"));
        b.RegisterCallback<DragEvent>(e => log.Add($"drag {e.DeltaPosition.X}"));
        b.RegisterCallback<DragEndEvent>(e => log.Add("end"));
        t.Panel.Layout();
        t.Panel.InjectPointerDown(new Vector2(10, 10));
        // Two pixels from the press is too little to start a drag; the next move, 20 pixels from
        // it, is enough.
        t.Panel.InjectPointerMove(new Vector2(12, 10));
        t.Panel.InjectPointerMove(new Vector2(30, 10));
        t.Panel.InjectPointerMove(new Vector2(200, 10));   // off the button: still its drag
        t.Panel.InjectPointerUp(new Vector2(200, 10));
        t.Frame();
        // The move that starts the drag sends no drag event of its own, so the one delta is 200 -
        // 30 = 170.
        Assert.Equal(new[] { "start", "drag 170", "end" }, log);
    }

    [Fact]
    public void Value_changes_notify_unless_set_without_notice()
    {
        // No panel is involved: the callbacks run as part of setting the value.
        var toggle = new Toggle();
        var slider = new Slider(0, 10);
        var seen = new List<string>();
        toggle.RegisterValueChangedCallback<bool>(e => seen.Add($"{e.PreviousValue}->{e.NewValue}"));
        slider.RegisterValueChangedCallback<float>(e => seen.Add($"{e.PreviousValue}->{e.NewValue}"));
        toggle.Value = true;
        // Back to false without an entry in the log, which makes the next assignment a change to
        // the same value.
        toggle.SetValueWithoutNotify(false);
        toggle.Value = false;                               // unchanged: no event
        slider.Value = 25;                                  // clamped to the high value
        Assert.Equal(new[] { "False->True", "0->10" }, seen);
        Assert.False(toggle.Value);
        // The check mark follows the value even when it was set without notice.
        Assert.DoesNotContain("checked", toggle.Checkmark.GetClasses());
    }

    [Fact]
    public void Navigation_submit_presses_a_button_and_flips_a_toggle()
    {
        var t = new TestPanel(Sheet);
        var b = t.Add(new Button());
        var toggle = t.Add(new Toggle());
        int clicks = 0;
        b.Clicked += () => clicks++;
        b.SendEvent(new NavigationSubmitEvent());
        toggle.SendEvent(new NavigationSubmitEvent());
        b.Focus();
        // Enter goes to the focused button as a submit. With the event sent directly above that
        // makes two clicks, while the toggle has flipped just once.
        t.Panel.InjectKeyDown(UIKey.Enter);
        t.Frame();
        Assert.Equal(2, clicks);
        Assert.True(toggle.Value);
        b.SetEnabled(false);
        b.SendEvent(new NavigationSubmitEvent());
        Assert.Equal(2, clicks);                            // disabled buttons do nothing
    }

    [Fact]
    public void The_wheel_scrolls_the_scroll_view_under_the_pointer_within_its_range()
    {
        var t = new TestPanel(".sv { height: 100px; width: 200px; } .item { height: 60px; }");
        var sv = t.Add(new ScrollView());
        sv.AddToClassList("sv");
        // Pixels per wheel unit, so a wheel delta of 3 asks for 150.
        sv.MouseWheelScrollSize = 50;
        for (int i = 0; i < 5; i++) { var it = new VisualElement { Name = $"item{i}" }; it.AddToClassList("item"); sv.Add(it); }
        // Never under the pointer, so it must stay at 0.
        var other = t.Add(new ScrollView());
        var changes = new List<float>();
        sv.VerticalScroller.ValueChanged += changes.Add;
        // The scroller's range comes from the laid-out content, so a frame is needed before any
        // wheel input.
        t.Frame();
        Assert.Equal(200, sv.VerticalScroller.HighValue);  // 300 of content in a 100 viewport
        t.Panel.InjectPointerMove(new Vector2(50, 50));
        t.Panel.InjectWheel(new Vector2(0, 3));
        t.Frame();
        Assert.Equal(150, sv.VerticalScroller.Value);
        Assert.Equal(new UIRect(0, 60 - 150, 200, 60), sv.Q("item1")!.WorldBound);
        // With 150 scrolled away, y 50 in the view is 200 in the content, and item3 covers 180 to
        // 240.
        Assert.Same(sv.Q("item3"), t.Panel.Pick(new Vector2(50, 50)));
        t.Panel.InjectWheel(new Vector2(0, 3));
        t.Frame();
        // 150 + 150 would be 300, past the 200 there is to scroll.
        Assert.Equal(200, sv.VerticalScroller.Value);       // clamped at high
        Assert.Equal(0, other.VerticalScroller.Value);
        Assert.Equal(new[] { 150f, 200f }, changes);
        // Takes effect without a frame. It comes after the check of changes, which would otherwise
        // see another entry.
        sv.ScrollTo(sv.Q("item0")!);
        Assert.Equal(0, sv.VerticalScroller.Value);
    }

    [Fact]
    public void Dragging_along_a_slider_sets_its_value_and_the_capture_holds_off_the_track()
    {
        // 200 px stand for 0 to 100, so the value is half the x: 50 gives 25, 150 gives 75, and
        // 400 would give 200 but is held at 100.
        var t = new TestPanel("Slider { width: 200px; height: 40px; }");
        var slider = t.Add(new Slider(0, 100));
        var values = new List<float>();
        slider.RegisterValueChangedCallback<float>(e => values.Add(e.NewValue));
        t.Panel.Layout();
        var y = slider.WorldBound.Center.Y;
        t.Panel.InjectPointerDown(new Vector2(50, y));
        t.Panel.InjectPointerMove(new Vector2(150, y));
        t.Panel.InjectPointerMove(new Vector2(400, y));      // past the end: clamped, still captured
        t.Panel.InjectPointerUp(new Vector2(400, y));
        t.Panel.InjectPointerMove(new Vector2(20, y));       // released: moves do nothing
        t.Frame();
        // The last move, to x 20, would have added 10 if the release had not ended the capture.
        Assert.Equal(new[] { 25f, 75f, 100f }, values);
        Assert.Null(t.Panel.PointerCapture);
    }
}
