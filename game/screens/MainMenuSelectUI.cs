using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>
/// The main menu's horizontal carousel: a scroll view whose content children are its items. Until the main
/// menus build it out, this keeps what the level maker's sub menu builds on.
/// </summary>
public class MainMenuSelectUI : Component
{
    public const float SnapTime = 0.2f;

    public RectTransform? m_ContentRectTransform;
    public CanvasScrollRect? m_ScrollRect;

    /// <summary>Orders the content's children by closeness to the view's centre, the closest last.</summary>
    public void SortButtons()
    {
        if (m_ContentRectTransform == null) return;
        float offset = m_ContentRectTransform.AnchoredPosition.X + m_ContentRectTransform.Size.X / 2f;
        var children = m_ContentRectTransform.Transform.Children.OrderByDescending(c => MathF.Abs(c.LocalPosition.X + offset)).ToList();
        for (int i = 0; i < children.Count; i++) children[i].SetSiblingIndex(i);
    }

    /// <summary>Scrolls to the i-th item: normalised position i / (children - 1), 0 with a single child.</summary>
    public void FocusScrollRectOnButtonID(int i)
    {
        if (m_ContentRectTransform == null || m_ScrollRect == null) return;
        int n = m_ContentRectTransform.Transform.ChildCount;
        if (n == 0) return;
        float x = n > 1 ? (float)i / (n - 1) : 0f;
        m_ScrollRect.NormalizedPosition = new Vector2(x, m_ScrollRect.NormalizedPosition.Y);
    }

    /// <summary>Snaps the scroll to the nearest item step over 0.2 s.</summary>
    public void OnScrollEnd()
    {
        if (m_ContentRectTransform == null || m_ScrollRect == null) return;
        int n = m_ContentRectTransform.Transform.ChildCount;
        if (n <= 1) return;
        var scroll = m_ScrollRect;
        float target = MathF.Round(scroll.NormalizedPosition.X * (n - 1)) / (n - 1);
        Tween.To(() => scroll.NormalizedPosition.X, x => scroll.NormalizedPosition = new Vector2(x, scroll.NormalizedPosition.Y), target, SnapTime).SetTarget(this);
    }
}
