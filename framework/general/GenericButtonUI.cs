/*
 * Wires a canvas element's pointer events to four public handlers, each of which updates the
 * button's state or look and then runs one callback list. Hook registers the handlers when the
 * component is created, and OnStarted puts in the first text and colour. Other code subscribes
 * through the Add and Remove methods, which share two list helpers, and Raise runs a list in the
 * order its entries were added. Hover is tracked apart from pressing, so that a release can pick
 * the right colour.
 */
using System.Collections;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Quillon.Localization;

namespace Quillon.General;

/// <summary>
/// Turns the pointer events of a canvas element into a small button: a localized label that switches between a
/// normal and a pressed text, a graphic tinted for normal, hover and pressed, and four callback lists.
/// </summary>
public sealed class GenericButtonUI : Component
{
    public delegate void VoidDelegate();

    public CanvasText? m_Text;
    public string m_NormalTextLocalizationID = "";
    public string m_PressedTextLocalizationID = "";
    public Graphic? m_Graphic;
    public Color m_NormalColor = Color.White;
    public Color m_HoverColor = Color.White;
    public Color m_PressedColor = Color.White;

    private bool m_IsHovering;
    private bool m_Hooked;

    private readonly List<VoidDelegate> m_StartHoverEvent = new();
    private readonly List<VoidDelegate> m_StopHoverEvent = new();
    private readonly List<VoidDelegate> m_PressEvent = new();
    private readonly List<VoidDelegate> m_ReleaseEvent = new();

    public bool IsHovering => m_IsHovering;

    public void AddStartHoverCallback(VoidDelegate callback, int frameDelay = 0) => Add(m_StartHoverEvent, callback, frameDelay);
    public void AddStopHoverCallback(VoidDelegate callback, int frameDelay = 0) => Add(m_StopHoverEvent, callback, frameDelay);
    public void AddPressCallback(VoidDelegate callback, int frameDelay = 0) => Add(m_PressEvent, callback, frameDelay);
    public void AddReleaseCallback(VoidDelegate callback, int frameDelay = 0) => Add(m_ReleaseEvent, callback, frameDelay);

    public void RemoveStartHoverCallback(VoidDelegate callback) => Remove(m_StartHoverEvent, callback);
    public void RemoveStopHoverCallback(VoidDelegate callback) => Remove(m_StopHoverEvent, callback);
    public void RemovePressCallback(VoidDelegate callback) => Remove(m_PressEvent, callback);
    public void RemoveReleaseCallback(VoidDelegate callback) => Remove(m_ReleaseEvent, callback);

    protected override void OnCreated() => Hook();

    protected override void OnStarted()
    {
        if (m_Text != null) m_Text.Text = LocalizationManager.GetText(m_NormalTextLocalizationID);
        if (m_Graphic != null) m_Graphic.Color = m_NormalColor;
    }

    /// <summary>
    /// Ends delayed adds that are still counting frames.
    /// </summary>
    protected override void OnDestroyed() => StopAllRoutines();

    // The canvas element of this object delivers enter, exit, down and up; the pointer is held from down to up
    // so that a release outside the element still reaches the button.
    private void Hook()
    {
        // A second call must not register the lambdas again, or one pointer event would run the
        // callbacks twice.
        if (m_Hooked) return;
        m_Hooked = true;
        var rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var el = rect.Element;
        el.RegisterCallback<PointerEnterEvent>(_ => OnPointerEnter(null));
        el.RegisterCallback<PointerLeaveEvent>(_ => OnPointerExit(null));
        el.RegisterCallback<PointerDownEvent>(e =>
        {
            // Other buttons return before the capture, so they change neither the look nor the
            // lists.
            if (e.Button != 0) return;
            el.Panel?.CapturePointer(el);
            OnPointerDown(null);
        });
        el.RegisterCallback<PointerUpEvent>(e =>
        {
            if (e.Button != 0) return;
            el.Panel?.ReleasePointer(el);
            OnPointerUp(null);
        });
    }

    public void OnPointerEnter(object? pointerEvent)
    {
        m_IsHovering = true;
        if (m_Graphic != null) m_Graphic.Color = m_HoverColor;
        Raise(m_StartHoverEvent);
    }

    public void OnPointerExit(object? pointerEvent)
    {
        // If the pointer leaves during a press, the colour goes back to normal here but the
        // pressed text stays until the release.
        m_IsHovering = false;
        if (m_Graphic != null) m_Graphic.Color = m_NormalColor;
        Raise(m_StopHoverEvent);
    }

    public void OnPointerDown(object? pointerEvent)
    {
        if (m_Text != null) m_Text.Text = LocalizationManager.GetText(m_PressedTextLocalizationID);
        if (m_Graphic != null) m_Graphic.Color = m_PressedColor;
        Raise(m_PressEvent);
    }

    public void OnPointerUp(object? pointerEvent)
    {
        if (m_Text != null) m_Text.Text = LocalizationManager.GetText(m_NormalTextLocalizationID);
        // A release over the element returns to the hover colour; once a leave has cleared
        // m_IsHovering, it gives the normal one.
        if (m_Graphic != null) m_Graphic.Color = m_IsHovering ? m_HoverColor : m_NormalColor;
        Raise(m_ReleaseEvent);
    }

    /// <summary>
    /// Null throws here, at the subscriber, and not later in Raise. A delay of zero or less adds at
    /// once; with a positive one the list lacks the callback until the routine ends.
    /// </summary>
    private void Add(List<VoidDelegate> list, VoidDelegate callback, int frameDelay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (frameDelay <= 0) list.Add(callback);
        else StartRoutine(AddDelayed(list, callback, frameDelay));
    }

    private static IEnumerator AddDelayed(List<VoidDelegate> list, VoidDelegate callback, int frameDelay)
    {
        // With frameDelay 2 the count goes 0, 1, 2 with one wait after each step, so the add
        // follows the second wait.
        int frameCount = 0;
        while (frameCount < frameDelay)
        {
            frameCount++;
            yield return new WaitForEndOfFrame();
        }
        list.Add(callback);
    }

    private static void Remove(List<VoidDelegate> list, VoidDelegate callback)
    {
        // The same callback may be listed several times; one call drops its latest entry, and an
        // unlisted callback is ignored.
        int i = list.LastIndexOf(callback);
        if (i >= 0) list.RemoveAt(i);
    }

    private static void Raise(List<VoidDelegate> list)
    {
        if (list.Count == 0) return;
        // Loops over a copy, because a callback may add or remove entries and changing a List
        // inside its foreach throws. An entry removed midway still runs this round; one added
        // midway waits for the next.
        foreach (var callback in list.ToArray())
        {
            // Caught per callback, so one failure is logged and the rest still run.
            try { callback(); }
            catch (Exception ex) { Log.Error($"Button callback failed: {ex}"); }
        }
    }
}
