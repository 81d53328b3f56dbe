/*
 * Tests showing and hiding of a canvas panel: visibility, alpha, input blocking, events, slide
 * position and the attached canvas. Panel builds a small canvas with one controller, and tests
 * advance simulated time through the headless host to look at a transition before, during and
 * after it. Open and close events are collected in a shared list. The last two tests raise the
 * application focus notice, which is global, and restore it in a finally block so that a failed
 * assert cannot leave later tests without focus.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI.Widgets;

public sealed class CanvasGroupControllerTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Events = new();

    /// <summary>
    /// Returns the controller with the parts it acts on. The configure callback runs after the
    /// defaults are set, so it can override them.
    /// </summary>
    private (CanvasGroupController Controller, CanvasGroup Group, Canvas Attached, RectTransform Rect) Panel(
        Action<CanvasGroupController>? configure = null)
    {
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        var go = new GameObject("Panel", root.Transform);
        // The object stays inactive while components and fields are set, so the controller wakes
        // up with its canvas, listeners and options in place. Options such as m_HideOnCreated
        // would otherwise come too late.
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(600, 400);
        var group = go.AddComponent<CanvasGroup>();
        var attached = new GameObject("Attached", go.Transform).AddComponent<Canvas>();
        var controller = go.AddComponent<CanvasGroupController>();
        controller.m_AttachedCanvas = attached;
        controller.OnOpen.AddListener(() => m_Events.Add("open"));
        controller.OnClose.AddListener(() => m_Events.Add("close"));
        configure?.Invoke(controller);
        go.SetActive(true);
        m_Host.Step();
        return (controller, group, attached, rect);
    }

    /// <summary>
    /// The boundary belongs to showing: 0.5 shows and 0.6 hides. Without a transition, alpha
    /// reaches 1 or 0 within the call, so no time has to be stepped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, false)]
    public void Toggle_shows_at_half_alpha_or_less_and_hides_above(float alpha, bool shows)
    {
        var (controller, group, _, _) = Panel(c => c.m_TransitionType = CanvasGroupController.TransitionType.None);
        group.Alpha = alpha;
        controller.Toggle();
        Assert.Equal(shows, controller.IsVisible);
        Assert.Equal(shows ? 1f : 0f, group.Alpha);
    }

    [Fact]
    public void A_fading_hide_closes_at_once_and_switches_the_canvas_off_after_the_transition()
    {
        var (controller, group, attached, _) = Panel();
        // Logic and looks part here: the event, IsVisible and the input flags change within the
        // call, while the canvas must stay enabled for the fade to be seen.
        controller.Show(false);
        Assert.Equal(new[] { "close" }, m_Events);
        Assert.False(controller.IsVisible);
        Assert.False(group.Interactable || group.BlocksRaycasts);
        Assert.True(attached.Enabled);

        m_Host.StepSeconds(0.2f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(attached.Enabled);
        // Brings the total to 0.35 s, by which time the fade has ended and the canvas is off.
        m_Host.StepSeconds(0.15f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(attached.Enabled);
    }

    [Fact]
    public void A_show_before_the_switch_off_withdraws_it()
    {
        var (controller, group, attached, _) = Panel();
        controller.Show(false);
        m_Host.StepSeconds(0.1f);
        controller.Show(true);
        // Steps well past the moment the pending switch-off would have fired. Had it survived the
        // second Show, the canvas would now be disabled under a visible panel.
        m_Host.StepSeconds(1f);

        Assert.True(controller.IsVisible);
        Assert.True(attached.Enabled);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new[] { "close", "open" }, m_Events);
    }

    [Fact]
    public void Sliding_from_the_left_starts_a_reference_width_away_and_rests_on_the_initial_position()
    {
        var (controller, group, _, rect) = Panel(c =>
        {
            c.m_TransitionType = CanvasGroupController.TransitionType.LerpFromLeft;
            c.m_TransitionSpeed = 0.4f;
            c.m_HideOnStart = true;
        });
        // Hiding on start needs this further frame before alpha is checked.
        m_Host.Step();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(1920, 1080), controller.LerpOffset);

        // The panel jumps to -1920, one reference width to the left, then travels to zero. With
        // 0.4 s set, it is under way after 0.2 s and at rest after 0.45 s.
        controller.Show(true);
        Assert.Equal(new Vector2(-1920, 0), rect.AnchoredPosition);
        m_Host.StepSeconds(0.2f);
        Assert.InRange(rect.AnchoredPosition.X, -1919f, -1f);
        m_Host.StepSeconds(0.25f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        // After sliding out, the position is back at its initial value with alpha at 0, so the
        // next show does not start from a shifted place.
        controller.Show(false);
        m_Host.StepSeconds(0.45f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Hiding_on_creation_and_showing_at_once_raise_no_events()
    {
        var (controller, group, attached, _) = Panel(c => c.m_HideOnCreated = true);
        Assert.False(controller.IsVisible);
        Assert.False(attached.Enabled);
        // No time is stepped: alpha, canvas and IsVisible must all be right when the call returns,
        // and neither this nor the hide on creation may raise an event.
        controller.ShowImmediately(true);
        Assert.Equal((1f, true, true), (group.Alpha, attached.Enabled, controller.IsVisible));
        Assert.Empty(m_Events);
    }

    [Fact]
    public void The_focus_lost_panel_follows_the_application_focus_notice()
    {
        var (controller, group, _, _) = Panel(c => c.m_TransitionType = CanvasGroupController.TransitionType.None);
        var watcher = controller.GameObject.AddComponent<ShowOnFocusLost>();
        watcher.m_CanvasGroupController = controller;
        // Hidden first, so that becoming visible can be put down to the focus notice.
        controller.Show(false);
        m_Host.Step();
        try
        {
            Application.RaiseFocusChanged(false);
            Assert.True(controller.IsVisible);
            Assert.Equal(1f, group.Alpha);
            Application.RaiseFocusChanged(true);
            Assert.False(controller.IsVisible);

            watcher.Enabled = false;                       // a disabled watcher hears nothing
            Application.RaiseFocusChanged(false);
            Assert.False(controller.IsVisible);
        }
        finally
        {
            Application.RaiseFocusChanged(true);
        }
    }

    [Fact]
    public void The_global_scenes_focus_lost_panel_covers_every_page_while_the_focus_is_away()
    {
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        var page = UIPanel.Instance.CreateDocumentRoot(sortOrder: 200);
        var button = new Button { Name = "BU_Under" };
        button.Style.Width = 400; button.Style.Height = 200;
        page.Add(button);
        var watcher = Nimbrel.Flow.StartupScenes.CreateFocusLostPanel(new GameObject("GlobalSystems").Transform);
        m_Host.Step(2);
        // Despite its name, this point is simply one inside the 400 by 200 button, as the first
        // pick confirms.
        var centre = new Vector2(100, 100);
        Assert.Same(button, UIPanel.Instance.Pick(centre));
        try
        {
            Application.RaiseFocusChanged(false);
            m_Host.Step();
            Assert.True(watcher.m_CanvasGroupController!.IsVisible);
            Assert.NotSame(button, UIPanel.Instance.Pick(centre));      // the panel lies over the popup layer too
            Application.RaiseFocusChanged(true);
            // Forty frames give the panel time to disappear, after which the button must be
            // reachable again.
            m_Host.Step(40);
            Assert.False(watcher.m_CanvasGroupController.IsVisible);
            Assert.Same(button, UIPanel.Instance.Pick(centre));
        }
        finally
        {
            Application.RaiseFocusChanged(true);
        }
    }
}
