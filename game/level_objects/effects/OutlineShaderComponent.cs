/*
 * OnStarted appends the outline material as an extra slot and records its colour; the three
 * pointer handlers then tween that slot's colour through TweenColor. When the slot has no material
 * or the renderer is gone, the handlers do nothing.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>Adds an outline material to a renderer and pulses, flashes or fades its colour as the pointer hovers, clicks and leaves.</summary>
public class OutlineShaderComponent : Component
{
    public Material? m_OutlineShader;
    public Color m_HighlightColor = Color.White;
    public Color m_ClickColor = Color.White;
    public int m_MaterialSlot;
    public Color m_StartColor;
    public MeshRenderer? m_Renderer;

    protected override void OnStarted()
    {
        m_Renderer ??= GetComponent<MeshRenderer>();
        if (m_Renderer is null || m_OutlineShader is null) return;
        var materials = m_Renderer.SharedMaterials.ToList();
        // The old count is the new material's index: with two materials already there, the outline
        // becomes slot 2.
        m_MaterialSlot = materials.Count;
        materials.Add(m_OutlineShader);
        m_Renderer.SharedMaterials = materials.ToArray();
        m_StartColor = SlotMaterial()?.BaseColor ?? Color.Clear;
    }

    private Material? SlotMaterial() => m_Renderer is null || !IsAlive(m_Renderer) ? null : m_Renderer.Materials.ElementAtOrDefault(m_MaterialSlot);

    private Tweener<Color>? TweenColor(Color to, float duration)
    {
        if (SlotMaterial() is not { } material) return null;
        // The hover pulse loops without end, so unless killed it would fight the next tween over
        // the colour.
        Tween.KillTweensOf(material);
        return Tween.To(() => material.BaseColor, c => material.BaseColor = c, to, duration).SetTarget(material);
    }

    public void OnCursorOverObject() => TweenColor(m_HighlightColor, 1f)?.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);

    public void OnCursorLeavesObject() => TweenColor(m_StartColor, 0.25f)?.SetEase(Ease.Linear);

    /// <summary>
    /// The flash ends in the leave fade, back to the start colour, even with the pointer still over
    /// the object.
    /// </summary>
    public void OnObjectClicked() => TweenColor(m_ClickColor, 0.1f)?.SetEase(Ease.InOutQuad).OnComplete(OnCursorLeavesObject);
}
