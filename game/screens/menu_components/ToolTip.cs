/*
 * Fades a tooltip in on pointer down and out on pointer up, through callbacks that OnStarted
 * registers on the owner's element; without a RectTransform none are registered.
 */
using Engine.UI;
using Quillon.General;

namespace Nimbrel.UI;

/// <summary>A tooltip shown while its owner is pressed; hovering shows nothing.</summary>
public class ToolTip : Component
{
    public CanvasGroup? m_TooltipCanvasGroup;
    public float m_FadeTime = 0.3f;

    protected override void OnStarted()
    {
        // No fade time is passed here, unlike in the pointer handlers.
        m_TooltipCanvasGroup?.Show(false);
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.Element.RegisterCallback<PointerDownEvent>(_ => OnPointerDown());
            rect.Element.RegisterCallback<PointerUpEvent>(_ => OnPointerUp());
            rect.Element.RegisterCallback<PointerEnterEvent>(_ => OnPointerEnter());
            rect.Element.RegisterCallback<PointerLeaveEvent>(_ => OnPointerExit());
        }
    }

    public void OnPointerDown() => m_TooltipCanvasGroup?.Show(true, m_FadeTime);

    public void OnPointerUp() => m_TooltipCanvasGroup?.Show(false, m_FadeTime);

    public void OnPointerEnter() { }

    /// <summary>
    /// Leaving while still pressed does not hide the tooltip; the fade-out belongs to pointer up.
    /// </summary>
    public void OnPointerExit() { }
}
