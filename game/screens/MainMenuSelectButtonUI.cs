using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>
/// A carousel button: each frame it scales, darkens and pulls itself towards the centre by its closeness to the
/// centre of the screen, through its three curves. Without a scale and an offset curve it stays as laid out.
/// </summary>
public class MainMenuSelectButtonUI : Component
{
    public CanvasImage? m_DarkOverlay;
    public AnimationCurve? m_ScaleAnimationCurve;
    public AnimationCurve? m_FadeAnimationCurve;
    public AnimationCurve? m_OffsetAnimationCurve;
    public bool m_AutoScaleOnHorizontalSlides = true;
    public float m_CurrentOffset;

    protected RectTransform? m_RectTransform;
    private readonly Vector3[] m_Corners = new Vector3[4];

    /// <summary>One frame's outcome for a button at horizontal position x.</summary>
    public readonly record struct Slide(float Scale, float Alpha, float Offset, float X);

    public void ToggleAutoScaleOnHorizontalSlides(bool value) => m_AutoScaleOnHorizontalSlides = value;

    protected override void OnCreated() => m_RectTransform = GetComponent<RectTransform>();

    /// <summary>
    /// The frame step: base x = x minus the last offset, c = base / width - 0.5, closeness 1 - |c| x 2; the offset
    /// from its curve is negated right of the centre (c >= 0), so buttons are pulled towards it.
    /// </summary>
    public static Slide Step(float x, float currentOffset, float screenWidth, AnimationCurve scale, AnimationCurve? fade, AnimationCurve offset)
    {
        float baseX = x - currentOffset;
        float c = screenWidth > 0 ? baseX / screenWidth - 0.5f : 0f;
        float t = 1f - MathF.Abs(c) * 2f;
        float o = offset.Evaluate(t);
        if (c >= 0) o = -o;
        return new Slide(scale.Evaluate(t), fade?.Evaluate(t) ?? 1f, o, baseX + o);
    }

    protected override void OnUpdate() => UpdateSlide();

    /// <summary>The per-frame effect: scale, dark overlay and the pull towards the centre.</summary>
    public void UpdateSlide()
    {
        if (!m_AutoScaleOnHorizontalSlides || m_ScaleAnimationCurve == null || m_OffsetAnimationCurve == null) return;
        float x = MainMenuSelectUI.ScreenX(Transform, m_Corners);
        var slide = Step(x, m_CurrentOffset, Screen.Width, m_ScaleAnimationCurve, m_FadeAnimationCurve, m_OffsetAnimationCurve);
        Transform.LocalScale = new Vector3(slide.Scale, slide.Scale, slide.Scale);
        if (m_DarkOverlay != null && m_FadeAnimationCurve != null)
        {
            var color = m_DarkOverlay.Color;
            m_DarkOverlay.Color = new Color(color.R, color.G, color.B, slide.Alpha);
        }
        float moved = slide.Offset - m_CurrentOffset;
        m_CurrentOffset = slide.Offset;
        if (m_RectTransform != null) m_RectTransform.AnchoredPosition += new Vector2(moved, 0);
        else Transform.Position += new Vector3(moved, 0, 0);
    }
}
