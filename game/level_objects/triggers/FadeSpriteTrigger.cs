/*
 * Turns a character's enter or leave on this side into an alpha tween on the sprite's material.
 * Both events pass a flag and a faction check, then meet in FadeSceneObject, which picks the
 * target alpha and starts the tween through GetAlpha and SetAlpha. The alpha read at start is the
 * one Reset fades back to, so OnStarted has to run before the first fade.
 */
using Engine.Rendering;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Fades a sprite in, out or to the other side when a character of its faction enters or leaves its side. The
/// sprite stands in as a flat renderer whose own material's alpha is the sprite's.
/// </summary>
public class FadeSpriteTrigger : LevelMakerObject
{
    public enum FadeSpriteTriggerBehaviour { FadeIn = 0, FadeOut = 1, ToggleFade = 2 }

    public FactionTypeDefinition? m_AllowedFaction;
    public MeshRenderer? m_SpriteRenderer;
    public float m_OriginalAlpha;
    public Tween? m_CurrentTween;
    public FadeSpriteTriggerBehaviour m_Behaviour = FadeSpriteTriggerBehaviour.ToggleFade;
    public float m_Duration;
    public bool m_TriggerOnEnter;
    public bool m_TriggerOnLeave;
    public bool m_DisableAfterTrigger;

    protected override void OnStarted()
    {
        if (m_SpriteRenderer != null) m_OriginalAlpha = GetAlpha(m_SpriteRenderer);
    }

    /// <summary>
    /// Compares by identity, not by content. With no faction set, only a character without a
    /// faction passes.
    /// </summary>
    private bool Allowed(Character character) => ReferenceEquals(character.Faction, m_AllowedFaction);

    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnEnter && Allowed(character)) FadeSceneObject();
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnLeave && Allowed(character)) FadeSceneObject();
    }

    public void FadeSceneObject()
    {
        if (!GameObject.ActiveSelf || !m_IsEnabled || m_SpriteRenderer == null) return;
        // Toggling goes by the alpha of this moment, even halfway through a fade: at 0.3 the
        // target is 1, at exactly 0.5 it is 0.
        float target = m_Behaviour switch
        {
            FadeSpriteTriggerBehaviour.FadeIn => 1f,
            FadeSpriteTriggerBehaviour.FadeOut => 0f,
            _ => GetAlpha(m_SpriteRenderer) < 0.5f ? 1f : 0f,
        };
        // The earlier triggered fade is stopped first, or two tweens would write the same alpha in
        // each frame.
        m_CurrentTween?.Kill();
        m_CurrentTween = Fade(m_SpriteRenderer, target, m_Duration).OnComplete(OnFadeComplete);
        // Switched off as the fade starts, not when it ends, so a second event during the fade is
        // already ignored.
        if (m_DisableAfterTrigger) SetEnabled(false);
    }

    public void OnFadeComplete() => m_CurrentTween = null;

    /// <summary>Fades back without stopping a running fade: the later one ends last.</summary>
    public override void Reset()
    {
        base.Reset();
        if (m_SpriteRenderer != null) Fade(m_SpriteRenderer, m_OriginalAlpha, m_Duration);
    }

    /// <summary>
    /// A sprite without a material counts as fully opaque.
    /// </summary>
    public static float GetAlpha(MeshRenderer sprite) => sprite.Material?.BaseColor.A ?? 1f;

    public static void SetAlpha(MeshRenderer sprite, float alpha)
    {
        var material = sprite.Material;
        if (material == null) return;
        // Alpha shows only on a transparent material. The flag stays set after a fade back to 1.
        material.Transparent = true;
        material.BaseColor = material.BaseColor.WithAlpha(alpha);
    }

    private static Tweener<float> Fade(MeshRenderer sprite, float alpha, float duration)
        => Tween.To(() => GetAlpha(sprite), a => SetAlpha(sprite, a), alpha, duration).SetTarget(sprite);
}
