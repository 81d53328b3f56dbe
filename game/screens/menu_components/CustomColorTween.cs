/*
 * Fades one material colour between two set values; both public methods go through TweenTo, which
 * does nothing without a material that has the named property.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;

namespace Nimbrel.UI;

/// <summary>Tweens a colour property of a renderer's material to a target colour and back.</summary>
public class CustomColorTween : Component
{
    public MeshRenderer? m_MeshRenderer;
    public string m_ColorProperty = "";
    public Color m_OriginalColor = Color.White;
    public Color m_TargetColor = Color.White;
    public float m_Duration = 0.3f;
    public Ease m_EaseType = Ease.OutQuad;

    protected override void OnCreated() => m_MeshRenderer ??= GetComponent<MeshRenderer>();

    public void PlayTweenIN() => TweenTo(m_TargetColor);

    public void PlayTweenOUT() => TweenTo(m_OriginalColor);

    private void TweenTo(Color color)
    {
        var material = m_MeshRenderer?.Material;
        if (material == null || !material.HasProperty(m_ColorProperty)) return;
        // The lambdas run for as long as the tween does, so they capture this copy; a later change
        // of m_ColorProperty cannot redirect a running tween.
        string property = m_ColorProperty;
        Tween.To(() => material.GetColor(property), c => material.SetColor(property, c), color, m_Duration).SetEase(m_EaseType);
    }
}
