/*
 * Checks canvas layout, drawing order, pointer input and controls against positions worked out by
 * hand. Make creates a host, sets the panel size and adds a canvas with a scaler; Rect adds a
 * child with its anchors, pivot, position and size; Corners and Near compare world corners.
 * Changes and injected input take effect in host.Step, so most tests build, step and then assert.
 * Screen space corners count y upwards from the bottom, while panel and pointer coordinates count
 * it downwards from the top.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests.UI.Canvas;

public class CanvasTests
{
    /// <summary>
    /// The panel size is set before the canvas is made and before the first step, so the first
    /// layout already uses the wanted screen.
    /// </summary>
    private static (HeadlessHost Host, Engine.UI.Canvas Canvas) Make(Vector2 screen)
    {
        var host = new HeadlessHost();
        UIPanel.Instance.Size = screen;
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Engine.UI.Canvas>();
        go.AddComponent<CanvasScaler>();
        return (host, canvas);
    }

    /// <summary>
    /// Positions and sizes are in canvas units, before scaling. Where the two anchors differ, the
    /// size is added to the stretch between them, so a zero size fills the parent and a negative
    /// one insets it.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        return rt;
    }

    private static Vector3[] Corners(RectTransform rt)
    {
        // GetWorldCorners fills an array supplied by the caller. The tests use index 0, the bottom
        // left corner, and index 2, the top right one.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// Corners come out of float scaling and transforms, so they are compared by distance with room
    /// for rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is the height over 1080: 720 gives two thirds, and 2560 × 1080 stays at 1 in spite
    /// of its width.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(2560, 1080, 1f)]   // scaled by height: a wider screen only adds room
    public void Anchored_rects_scale_with_the_screen_height(int w, int h, float scale)
    {
        var (host, canvas) = Make(new Vector2(w, h));
        // A 200 × 88 button 32 units in from the top right corner, and a panel inset 32 from every edge.
        var button = Rect("Button", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-32, -32), new Vector2(200, 88));
        // Stretched anchors with a centred pivot share the -64 between both sides, 32 on each.
        var panel = Rect("Panel", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-64, -64));
        host.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var c = Corners(button);
        // On the 1280 × 720 screen this is 1280 - 232 × 2/3, about 1125.33, and 720 - 120 × 2/3 =
        // 640.
        Near(new Vector3(w - (32 + 200) * scale, h - (32 + 88) * scale, 0), c[0]);
        Near(new Vector3(w - 32 * scale, h - 32 * scale, 0), c[2]);
        var p = Corners(panel);
        Near(new Vector3(32 * scale, 32 * scale, 0), p[0]);
        Near(new Vector3(w - 32 * scale, h - 32 * scale, 0), p[2]);
        // Size and Rect stay in canvas units whatever the scale is. Rect is measured from the
        // pivot, here the top right corner, so it begins at (-200, -88).
        Assert.Equal(new Vector2(200, 88), button.Size);
        Assert.Equal(new UIRect(-200, -88, 200, 88), button.Rect);
    }

    [Fact]
    public void Copies_of_a_styled_text_each_have_their_own_element()
    {
        var host = new HeadlessHost();
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        var template = GameObject.CreateTemplate("Badge");
        template.AddComponent<Engine.UI.Canvas>();
        var rect = Rect("Number", template.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The name is set on the UI element, not on the GameObject, to see that a copy's new
        // element takes it over.
        rect.Element.Name = "Number";
        var text = rect.GameObject.AddComponent<CanvasText>();
        text.FontSize = 60;
        text.FontStyle = FontStyle.Bold;
        text.Text = "7";

        var a = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponentInChildren<CanvasText>()!;
        var b = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponentInChildren<CanvasText>()!;
        // Written to one copy only. The other copy and the template must keep "7", which fails if
        // two texts share a label.
        a.Text = "1";
        Assert.Equal("7", b.Text);
        Assert.Equal("7", text.Text);
        Assert.NotSame(a.Label, b.Label);
        Assert.NotSame(a.RectTransform.Element, b.RectTransform.Element);
        // Having an element of its own must not cost a copy its style: size, weight and element
        // name are read back from both.
        foreach (var copy in new[] { a, b })
        {
            Assert.Equal(60, copy.FontSize);
            Assert.Equal(FontStyle.Bold, copy.FontStyle);
            Assert.Equal("Number", copy.RectTransform.Element.Name);
        }

        // A copy of a shown canvas is shown beside it, not instead of it.
        host.Step();
        // The source is the whole first copy, reached through the text's parent, and it has
        // already been on screen for a step. Its element must stay in the panel when the new one
        // is added.
        var c = GameObject.Instantiate(a.Transform.Parent!.GameObject, Vector3.Zero, Quaternion.Identity).GetComponentInChildren<CanvasText>()!;
        c.Text = "2";
        host.Step();
        Assert.Equal("1", a.Text);
        // A label whose Panel is null is attached to nothing. All three being set shows that no
        // copy took the place of another.
        Assert.All(new[] { a, b, c }, t => Assert.NotNull(t.Label.Panel));
    }

    [Fact]
    public void Nested_rects_place_in_their_parent_and_local_scale_keeps_the_pivot()
    {
        var (host, canvas) = Make(new Vector2(1920, 1080));
        var parent = Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        var child = Rect("Child", parent.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(10, 20), new Vector2(50, 50));
        // The pivot is the child's bottom left corner, so doubling leaves that corner in place and
        // moves only the top right one, from (360, 320) to (410, 370).
        child.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        var c = Corners(child);
        // Parent bottom left (100, 100), its centre (300, 250); the child's pivot (its bottom left) at (310, 270), doubled.
        Near(new Vector3(310, 270, 0), c[0]);
        Near(new Vector3(410, 370, 0), c[2]);
    }

    [Fact]
    public void Canvas_groups_fade_block_and_disable_what_is_beneath()
    {
        var (host, canvas) = Make(new Vector2(1920, 1080));
        // The panel fills the screen but has no graphic of its own, so the button's image is what
        // the pointer meets at the centre.
        var panelRt = Rect("Panel", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = panelRt.GameObject.AddComponent<CanvasGroup>();
        var buttonRt = Rect("Button", panelRt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 88));
        buttonRt.GameObject.AddComponent<CanvasImage>();
        var button = buttonRt.GameObject.AddComponent<CanvasButton>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("first"));
        button.OnClick.AddListener(() => clicks.Add("second"));
        host.Step();
        var centre = new Vector2(960, 540);
        Assert.True(UIPanel.Instance.IsPointerOverUI(centre));

        // A click is handled in the next step, and the listeners run in the order in which they
        // were added.
        UIPanel.Instance.Click(buttonRt.Element);
        host.Step();
        Assert.Equal(new[] { "first", "second" }, clicks);

        // The group sits on the parent, so its alpha has to reach the button through the element
        // tree, where WorldOpacity shows it.
        group.Alpha = 0.25f;
        group.Interactable = false;
        host.Step();
        Assert.Equal(0.25f, buttonRt.Element.WorldOpacity, 3);
        UIPanel.Instance.Click(buttonRt.Element);
        host.Step();
        // Still the two entries of the first click: a button beneath a group that is not
        // interactable ignores the second.
        Assert.Equal(2, clicks.Count);

        // The button is still shown, but the pointer now passes through it, so the UI no longer
        // covers this point.
        group.BlocksRaycasts = false;
        host.Step();
        Assert.False(UIPanel.Instance.IsPointerOverUI(centre));
    }

    [Fact]
    public void Higher_sorting_orders_get_the_pointer_first()
    {
        // Both canvases hold an image that fills the screen, so the point picked lies on both and
        // the sorting order decides.
        var (host, low) = Make(new Vector2(800, 600));
        var highGo = new GameObject("High");
        var high = highGo.AddComponent<Engine.UI.Canvas>();
        high.SortingOrder = 10;
        var a = Rect("A", low.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        a.GameObject.AddComponent<CanvasImage>();
        var b = Rect("B", high.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        b.GameObject.AddComponent<CanvasImage>();
        host.Step();
        var hit = UIPanel.Instance.Pick(new Vector2(400, 300));
        Assert.Same(b.GameObject.GetComponent<CanvasImage>()!.Element, hit);
    }

    [Fact]
    public void A_vertical_layout_group_stacks_children_with_spacing_and_a_fitter_sizes_it()
    {
        var (host, canvas) = Make(new Vector2(1920, 1080));
        // Anchored to the top left corner with no height of its own: the height checked below has
        // to come from the fitter.
        var list = Rect("List", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Vector4(5, 5, 5, 5);
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => Rect("Row" + i, list.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 40))).ToList();
        // The checks wait for a second step, which leaves the group and the fitter room to settle
        // on each other's result.
        host.Step();
        host.Step();
        // Layout is counted from the top of the list. Row 2 lies below the padding of 5 and two
        // rows of 40 with a spacing of 10, at y 105.
        Assert.Equal(new UIRect(5, 5 + 2 * 50, 100, 40), rows[2].Element.Layout);
        // The width stays at 300 because only the vertical fit is set. The height is 5 + 120 + 20
        // + 5 = 150.
        Assert.Equal(new Vector2(300, 5 + 3 * 40 + 2 * 10 + 5), list.Size);
    }

    [Fact]
    public void A_scroll_rect_scrolls_by_the_wheel_within_its_content()
    {
        var (host, canvas) = Make(new Vector2(1920, 1080));
        var view = Rect("View", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        view.GameObject.AddComponent<CanvasImage>();
        var scroll = view.GameObject.AddComponent<CanvasScrollRect>();
        // Anchored to the top edge with its pivot there, so position 0 shows the top of the
        // content and a growing y moves it up.
        var content = Rect("Content", view.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        scroll.Viewport = view;
        scroll.Content = content;
        scroll.ScrollSensitivity = 100;
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        host.Step();
        // The wheel goes to what lies under the pointer, so the pointer is first put over the view
        // in the middle of the screen.
        UIPanel.Instance.InjectPointerMove(new Vector2(960, 540));
        // Three units of wheel at a sensitivity of 100 scroll by 300. The 30 units below would ask
        // for 3000 more and are held at the end of the content.
        UIPanel.Instance.InjectWheel(new Vector2(0, 3));
        host.Step();
        Assert.Equal(300, content.AnchoredPosition.Y);
        UIPanel.Instance.InjectWheel(new Vector2(0, 30));
        host.Step();
        Assert.Equal(700, content.AnchoredPosition.Y);    // 1000 content − 300 viewport
        // The normalized position counts from the bottom: 0 at the end of the content.
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 4);
        // One report for each wheel move. Setting up the scroll rect and laying it out for the
        // first time reports nothing.
        Assert.Equal(2, seen.Count);
        // The scroll rect itself makes its viewport clip; the test never sets the overflow.
        Assert.Equal(Overflow.Hidden, view.Element.ResolvedStyle.Overflow);
    }

    [Fact]
    public void A_sideways_scroll_rect_takes_the_plain_wheel_sideways()
    {
        var (host, canvas) = Make(new Vector2(1920, 1080));
        var view = Rect("View", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        view.GameObject.AddComponent<CanvasImage>();
        var scroll = view.GameObject.AddComponent<CanvasScrollRect>();
        // With only the horizontal axis on, the vertical part of the wheel has to drive x, as the
        // wheel moves injected here have no x part.
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // Anchored to the left edge with its pivot there, so scrolling to the right makes x
        // negative, down to -600 at the end.
        var content = Rect("Content", view.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1000, 100));
        scroll.Viewport = view;
        scroll.Content = content;
        scroll.ScrollSensitivity = 100;
        host.Step();
        UIPanel.Instance.InjectPointerMove(new Vector2(960, 540));
        UIPanel.Instance.InjectWheel(new Vector2(0, 2));
        host.Step();
        Assert.Equal(new Vector2(-200, 0), content.AnchoredPosition);
        UIPanel.Instance.InjectWheel(new Vector2(0, 30));
        host.Step();
        Assert.Equal(-600, content.AnchoredPosition.X);   // 1000 content − 400 viewport
        // The opposite wheel direction must move off the end at once, by 100. Overshoot kept from
        // the wheel move before would swallow this step.
        UIPanel.Instance.InjectWheel(new Vector2(0, -1));
        host.Step();
        Assert.Equal(-500, content.AnchoredPosition.X);
    }

    [Fact]
    public void Sliders_toggles_and_input_fields_report_changes()
    {
        var (host, canvas) = Make(new Vector2(1000, 1000));
        var sliderRt = Rect("Slider", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
        sliderRt.GameObject.AddComponent<CanvasImage>();
        var slider = sliderRt.GameObject.AddComponent<CanvasSlider>();
        // Whole numbers make the slider report rounded values between its minimum and 10.
        slider.MaxValue = 10; slider.WholeNumbers = true;
        var toggleRt = Rect("Toggle", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(40, 40));
        toggleRt.GameObject.AddComponent<CanvasImage>();
        var toggle = toggleRt.GameObject.AddComponent<CanvasToggle>();
        var fieldRt = Rect("Field", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(300, 50));
        var field = fieldRt.GameObject.AddComponent<CanvasInputField>();
        field.CharacterLimit = 4;
        // Runs for each typed character: returning '\0' refuses it, and another result is inserted
        // in its place.
        field.OnValidateInput = (_, _, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        var values = new List<float>(); var toggles = new List<bool>(); var texts = new List<string>(); var ended = new List<string>();
        slider.OnValueChanged.AddListener(values.Add);
        toggle.OnValueChanged.AddListener(toggles.Add);
        field.OnValueChanged.AddListener(texts.Add);
        field.OnEndEdit.AddListener(ended.Add);
        // The listeners are already attached, so a change reported by the first layout would show
        // up in the exact lists compared below.
        host.Step();

        // Screen y 110 from the bottom of a 1000 high panel is panel y 890; 75% along the slider.
        UIPanel.Instance.InjectPointerDown(new Vector2(250, 890));
        UIPanel.Instance.InjectPointerUp(new Vector2(250, 890));
        UIPanel.Instance.Click(toggleRt.Element);
        host.Step();
        // Press and release at the same point report one change between them, not two.
        Assert.Equal(new[] { 8f }, values);                // 7.5 rounded
        Assert.Equal(new[] { true }, toggles);

        // The field must be active to receive text. A and B go in, x is refused and does not use
        // up the limit of 4, C and D fill it, and e is dropped.
        field.ActivateInputField();
        UIPanel.Instance.InjectText("abxcde");
        host.Step();
        Assert.Equal("ABCD", field.Text);                  // x refused, the rest upper-cased, cut at 4
        // Only the last report is compared, so the test does not depend on how many changes the
        // typed text is split into.
        Assert.Equal("ABCD", texts[^1]);
        // Ending the edit reports at once, which is why no step follows before the check.
        field.DeactivateInputField();
        Assert.Equal(new[] { "ABCD" }, ended);
    }

    [Fact]
    public void A_world_space_canvas_lies_where_the_camera_sees_its_rect()
    {
        var (host, canvas) = Make(new Vector2(1920, 1080));
        // The scaler is switched off so that the canvas keeps the size and scale set by hand
        // below.
        canvas.GameObject.GetComponent<CanvasScaler>()!.Enabled = false;
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(100, 100);
        canvas.Transform.Position = new Vector3(0, 0, 10);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);   // 1 × 1 world units
        // The camera stays at the origin, so the canvas centre, straight ahead at distance 10,
        // falls on the middle of the screen.
        var cam = new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = 90;                                             // half height at distance 10: 10 units
        var fill = Rect("Fill", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<CanvasImage>();
        host.Step();
        var wb = fill.Element.WorldBound;
        // 1 unit of 20 visible in height is 54 pixels, centred on the screen.
        Assert.Equal(54f, wb.Height, 1);
        Assert.Equal(960f, wb.Center.X, 1);
        Assert.Equal(540f, wb.Center.Y, 1);
        // In world space the corners come back in world units and not in pixels: half a unit to
        // each side of the canvas position, at its depth of 10.
        var corners = Corners(fill);
        Near(new Vector3(-0.5f, -0.5f, 10), corners[0]);
        Near(new Vector3(0.5f, 0.5f, 10), corners[2]);
    }
}
