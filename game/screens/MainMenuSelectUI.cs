using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>
/// A horizontal carousel of buttons: the content's children, drawn nearest-the-centre last, focused by index and
/// snapped to the nearest button when a scroll ends. The level maker's sub menus derive from it.
/// </summary>
public class MainMenuSelectUI : Component
{
    public const float SnapTime = 0.2f;

    public RectTransform? m_ContentRectTransform;
    public CanvasScrollRect? m_ScrollRect;

    private readonly Vector3[] m_Corners = new Vector3[4];

    /// <summary>1 at the centre of the screen, 0 at either edge, below 0 outside it.</summary>
    public float HowCloseToCenter(Transform t) => Closeness(ScreenX(t, m_Corners), Screen.Width);

    public static float Closeness(float x, float screenWidth) => screenWidth <= 0 ? 0f : 1f - MathF.Abs(x / screenWidth - 0.5f) * 2f;

    /// <summary>The horizontal screen position of a transform: a rectangle's centre in pixels, otherwise its world x.</summary>
    public static float ScreenX(Transform t, Vector3[] corners)
    {
        if (t.GameObject.GetComponent<RectTransform>() is { } rect && rect.Canvas != null)
        {
            rect.GetWorldCorners(corners);
            return (corners[0].X + corners[2].X) / 2f;
        }
        return t.Position.X;
    }

    public int TransformSortPredicate(Transform a, Transform b) => MathF.Sign(HowCloseToCenter(a) - HowCloseToCenter(b));

    /// <summary>Least close first, so the button nearest the centre is drawn last, on top.</summary>
    public void SortButtons()
    {
        if (m_ContentRectTransform == null) return;
        var children = m_ContentRectTransform.Transform.Children.ToList();
        var closeness = children.ToDictionary(c => c, HowCloseToCenter);
        var sorted = children.OrderBy(c => closeness[c]).ToList();
        for (int i = 0; i < sorted.Count; i++) sorted[i].SetSiblingIndex(i);
    }

    /// <summary>Scrolls to the i-th button: position i / (children - 1); a single button sits at 0.</summary>
    public void FocusScrollRectOnButtonID(int buttonID)
    {
        if (m_ContentRectTransform == null || m_ScrollRect == null) return;
        int n = m_ContentRectTransform.Transform.ChildCount;
        if (n == 0) return;
        m_ScrollRect.NormalizedPosition = new Vector2(buttonID * Step(n), m_ScrollRect.NormalizedPosition.Y);
    }

    /// <summary>The normalized distance between two buttons; 0 for a single one, which has nowhere to go.</summary>
    public static float Step(int count) => count > 1 ? 1f / (count - 1) : 0f;

    /// <summary>The position a scroll snaps to: the nearest button's, halves to the even index.</summary>
    public static float SnapTarget(float position, int count)
    {
        float step = Step(count);
        if (step == 0f) return 0f;
        return MathF.Round(position / step, MidpointRounding.ToEven) * step;
    }

    /// <summary>Tweens the scroll to the nearest button in 0.2 s.</summary>
    public void OnScrollEnd()
    {
        if (m_ContentRectTransform == null || m_ScrollRect == null) return;
        int n = m_ContentRectTransform.Transform.ChildCount;
        float position = m_ScrollRect.NormalizedPosition.X;
        if (n == 0 || position < 0f || position > 1f) return;
        var scroll = m_ScrollRect;
        float target = SnapTarget(position, n);
        Tween.To(() => scroll.NormalizedPosition.X, x => scroll.NormalizedPosition = new Vector2(x, scroll.NormalizedPosition.Y), target, SnapTime).SetTarget(this);
    }
}
