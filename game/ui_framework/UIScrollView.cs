/*
 * Keeps a snapshot of the scroll view's children and works along one axis, comparing their centres
 * with the scroller value plus half the viewport. Initialize finds the view and schedules the
 * first snapshot and a repeating step; until that snapshot the list is empty and the arrows do
 * nothing. Arrow clicks pick a neighbour of the nearest element, and each smooth scroll ends in
 * ScrollToTargetValue, which owns the single running tween. Scroller changes come back through
 * OnScrolled, which updates the arrow classes.
 */
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.UI;

/// <summary>
/// Turns a scroll view into a carousel of cards: finds the card nearest the middle, scrolls smoothly so a card's
/// centre sits in the viewport's centre, snaps once, drives previous and next buttons and ticks while scrolling.
/// The screen puts one side-space element before the first card and one after the last; they count as elements.
/// </summary>
public class UIScrollView : UIBase_Component
{
    public const string s_DisablePrevClassName = "disablePrev";
    public const string s_DisableNextClassName = "disableNext";

    public bool m_Snapping;
    public float m_SnapDuration = 0.3f;
    public bool m_Horizontal = true;
    public bool m_UsePreviousOrNextNavigationButtons;
    public string m_PrevButtonSelector = "BU_Prev";
    public string m_NextButtonSelector = "BU_Next";
    public SoundEffectTypeDefinition? m_CarouselScrollSoundEffectSO;
    public float m_CarouselScrollSoundEffectPixelInterval = 100f;
    public int m_MinContentForScrollButtons;

    protected ScrollView? m_ScrollView;
    protected VisualElement? m_ScrollViewViewport;
    protected readonly List<VisualElement> m_Elements = new();
    protected bool m_ShouldSnap = true;
    protected Tween? m_SnapTween;
    protected Scroller? m_Scroller;
    protected Button? m_Prev, m_Next;
    protected float m_CarouselScrollSoundEffectLastTriggerPosition;

    public ScrollView? ScrollView => m_ScrollView;
    public IReadOnlyList<VisualElement> Elements => m_Elements;
    public Scroller? Scroller => m_Scroller;

    /// <summary>The element that carries "disablePrev" and "disableNext": the third ancestor of the widget's element.</summary>
    private VisualElement? ClassHolder => m_FullComponent?.Parent?.Parent?.Parent;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_ScrollView = GetUIComponentFromLayout<ScrollView>();
        if (m_ScrollView == null) return;
        m_ScrollViewViewport = m_ScrollView.ContentContainer.Parent;
        if (parent.UIConfig != null) m_ScrollView.MouseWheelScrollSize = parent.UIConfig.ScrollSpeed;
        m_Scroller = m_Horizontal ? m_ScrollView.HorizontalScroller : m_ScrollView.VerticalScroller;
        // Ticks are measured from the starting position, so an initial offset makes no sound.
        m_CarouselScrollSoundEffectLastTriggerPosition = m_Scroller.Value;

        var view = m_ScrollView;
        view.Schedule.Execute(RefreshChildElementAndRects).StartingIn(100);
        // Repeats until the view leaves its panel. OnUpdate runs the same step, but an extra run
        // repeats neither snap nor tick, because the first has already updated the flag and the
        // last position.
        view.Schedule.Execute(UpdateStep).StartingIn(100).Every(0).Until(() => view.Panel == null);

        if (!m_UsePreviousOrNextNavigationButtons) return;
        var page = parent.PageRoot!;
        m_Prev = page.Q<Button>(m_PrevButtonSelector);
        m_Next = page.Q<Button>(m_NextButtonSelector);
        if (m_Prev != null) m_Prev.Clicked += ScrollToPreviousElement;
        if (m_Next != null) m_Next.Clicked += ScrollToNextElement;
        // The arrows lie over the row: the wheel over them scrolls the row as it does over the cards.
        m_Prev?.RegisterCallback<WheelEvent>(ForwardWheel);
        m_Next?.RegisterCallback<WheelEvent>(ForwardWheel);
        m_ScrollView.HorizontalScroller.ValueChanged += OnScrolled;
        // The element list is still empty here, so the index that turns on "disablePrev" is passed
        // directly.
        TogglePrev(2);
    }

    private void OnScrolled(float value) => UpdatePrevNextButtons();

    private void ForwardWheel(WheelEvent e)
    {
        if (e.IsHandled || m_ScrollView == null) return;
        m_ScrollView.SendEvent(new WheelEvent { Position = e.Position, Delta = e.Delta, Modifiers = e.Modifiers });
        // The view has received its own copy, so the original is marked as dealt with; the check
        // above skips events that are already handled.
        e.IsHandled = true;
    }

    /// <summary>
    /// The list is filled only here, so call this again after adding or removing cards, or indexes
    /// and nearest-card searches will use the old set.
    /// </summary>
    public void RefreshChildElementAndRects()
    {
        m_Elements.Clear();
        if (m_ScrollView == null) return;
        m_Elements.AddRange(m_ScrollView.Children());
        // The count includes both spacers. With a minimum of 3, three cards make 5 elements and 2
        // < 3 is true; four cards make 6 and 3 < 3 is false.
        if (m_UsePreviousOrNextNavigationButtons) ActivateScrollButtons(m_Elements.Count - 3 < m_MinContentForScrollButtons);
    }

    /// <summary>
    /// True is the short-row state: content centred and "disableNext" set. "disablePrev" is added
    /// in both states and stays until a later toggle removes it.
    /// </summary>
    public void ActivateScrollButtons(bool activate)
    {
        if (m_ScrollViewViewport != null) m_ScrollViewViewport.Style.JustifyContent = activate ? Justify.Center : Justify.FlexStart;
        var holder = ClassHolder;
        if (holder == null) return;
        holder.EnableInClassList(s_DisableNextClassName, activate);
        holder.AddToClassList(s_DisablePrevClassName);
    }

    public float GetElementCenterValue(VisualElement element) =>
        m_Horizontal ? element.Layout.X + element.Layout.Width / 2f : element.Layout.Y + element.Layout.Height / 2f;

    private float ViewportExtent => m_ScrollViewViewport == null ? 0 : m_Horizontal ? m_ScrollViewViewport.Layout.Width : m_ScrollViewViewport.Layout.Height;

    public float GetScrollViewCenterValue() => (m_Scroller?.Value ?? 0) + ViewportExtent / 2f;

    /// <summary>The element whose centre is nearest the viewport's centre; the lower index on a tie; 0 when empty.</summary>
    public int GetNearestElementIndex()
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        float center = GetScrollViewCenterValue();
        for (int i = 0; i < m_Elements.Count; i++)
        {
            float d = MathF.Abs(GetElementCenterValue(m_Elements[i]) - center);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    public void ScrollToElementAtIndex(int index) => ScrollToElement(m_Elements[index]);

    /// <summary>
    /// A card centred at 500 in a viewport 300 wide gives 500 - 150 = 350, the scroller value at
    /// which the viewport's centre is also 500.
    /// </summary>
    public void ScrollToElement(VisualElement element) => ScrollToTargetValue(GetElementCenterValue(element) - ViewportExtent / 2f);

    public void ScrollToTargetValue(float target)
    {
        // The running tween must stop first, or two tweens would write to the scroller in turn.
        m_SnapTween?.Kill(false);
        var scroller = m_Scroller;
        if (scroller == null) return;
        m_SnapTween = Tween.Value(scroller.Value, target, m_SnapDuration, v => scroller.Value = v);
    }

    public void ScrollToPreviousElement()
    {
        if (m_Elements.Count == 0) return;
        int i = GetNearestElementIndex() - 1;
        // Wraps from the first element to the last; both ends of the list are side spacers.
        if (i < 0) i = m_Elements.Count - 1;
        // Sets the classes for the destination straight away; while the tween moves the scroller,
        // OnScrolled sets them again from whichever element is nearest.
        ToggleNext(i);
        TogglePrev(i);
        ScrollToElement(m_Elements[i]);
    }

    public void ScrollToNextElement()
    {
        if (m_Elements.Count == 0) return;
        int i = GetNearestElementIndex() + 1;
        if (i >= m_Elements.Count) i = 0;
        ToggleNext(i);
        TogglePrev(i);
        ScrollToElement(m_Elements[i]);
    }

    public void UpdatePrevNextButtons()
    {
        int nearest = GetNearestElementIndex();
        ToggleNext(nearest);
        TogglePrev(nearest);
    }

    /// <summary>
    /// Element 0 is the leading spacer, so index 2 is the second card.
    /// </summary>
    public void TogglePrev(int previousIndex) => ClassHolder?.EnableInClassList(s_DisablePrevClassName, previousIndex == 2);

    /// <summary>
    /// With five cards there are 7 elements, so the class is on at index 4, the next-to-last card.
    /// </summary>
    public void ToggleNext(int previousIndex) => ClassHolder?.EnableInClassList(s_DisableNextClassName, m_Elements.Count == previousIndex + 3);

    /// <summary>Presses the card <paramref name="index"/>, counted without the leading spacer.</summary>
    public void InteractWithElementAtIndex(int index)
    {
        // Index 0 is the first card, at element 1. The index is not range-checked, so a negative
        // one below -1 or one past the list throws.
        var element = m_Elements[index + 1];
        // The card may itself be the button or contain one; without either, nothing is pressed.
        var button = element as Button ?? element.Q<Button>();
        button?.SendEvent(new NavigationSubmitEvent());
    }

    protected override void OnUpdate() => UpdateStep();

    private void UpdateStep()
    {
        if (!m_IsInitialized || m_Scroller == null) return;
        // Waits for the snapshot to contain elements, so the single snap is not used up on an
        // empty list.
        if (m_Snapping && m_ShouldSnap && m_Elements.Count > 0)
        {
            ScrollToElement(m_Elements[GetNearestElementIndex()]);
            m_ShouldSnap = false;
        }
        if (m_CarouselScrollSoundEffectSO != null
            && MathF.Abs(m_Scroller.Value - m_CarouselScrollSoundEffectLastTriggerPosition) > m_CarouselScrollSoundEffectPixelInterval)
        {
            // With an interval of 100 and a last tick at 0, a value of 100 is silent and 101
            // ticks. The next tick is measured from 101, and a jump of 250 in one step still ticks
            // once.
            m_CarouselScrollSoundEffectLastTriggerPosition = m_Scroller.Value;
            UIAudio.Play(m_CarouselScrollSoundEffectSO);
        }
    }

    protected override void OnDestroyed()
    {
        // Stops the tween from writing to the scroller after the widget is gone.
        m_SnapTween?.Kill(false);
        if (m_Prev != null) m_Prev.Clicked -= ScrollToPreviousElement;
        if (m_Next != null) m_Next.Clicked -= ScrollToNextElement;
        m_Prev?.UnregisterCallback<WheelEvent>(ForwardWheel);
        m_Next?.UnregisterCallback<WheelEvent>(ForwardWheel);
        if (m_ScrollView != null) m_ScrollView.HorizontalScroller.ValueChanged -= OnScrolled;
    }
}
