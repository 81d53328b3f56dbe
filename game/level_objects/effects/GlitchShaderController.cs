/*
 * OnStarted splits the components in two: a follower only puts its material in the shared list,
 * while the others run PerformGlitch, which starts itself again after each burst and pause.
 * SetMaterialFloat tweens the component's own material and, for a sync master, the listed
 * followers with the same end value and duration, which keeps them in step. Without sync a
 * component glitches alone.
 */
using System.Collections;
using Engine.Rendering;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Glitches a material by tweening its "_FXStrength" and "_AltLerp" in bursts. With sync on, one master glitches
/// every follower's material with its own; a follower never glitches by itself.
/// </summary>
public class GlitchShaderController : Component
{
    public const string StrengthProperty = "_FXStrength";
    public const string AltLerpProperty = "_AltLerp";

    private sealed class State
    {
        public List<Material> Slaves = new List<Material>();
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The follower materials that every master drives.</summary>
    public static List<Material> m_GlitchShaderSlaves => s_State.Value.Slaves;

    public bool m_Sync;
    public bool m_SyncMaster;
    public float m_GlitchIntervalMin = 0.8f;
    public float m_GlitchIntervalMax = 1.3f;
    public float m_GlitchTimeMin = 0.3f;
    public float m_GlitchTimeMax = 1.0f;
    public MeshRenderer? m_Renderer;
    /// <summary>
    /// Kept so that OnDestroyed removes the very material that was added.
    /// </summary>
    private Material? m_FollowerMaterial;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    private bool IsFollower => m_Sync && !m_SyncMaster;

    protected override void OnStarted()
    {
        m_Renderer = GetComponent<MeshRenderer>() ?? m_Renderer;
        if (IsFollower)
        {
            m_FollowerMaterial = m_Renderer?.Material;
            if (m_FollowerMaterial is not null) m_GlitchShaderSlaves.Add(m_FollowerMaterial);
            return;
        }
        StartRoutine(PerformGlitch());
    }

    protected override void OnDestroyed()
    {
        if (m_FollowerMaterial is not null) m_GlitchShaderSlaves.Remove(m_FollowerMaterial);
        m_FollowerMaterial = null;
    }

    public void SetMaterialFloat(float endValue, string property, float duration)
    {
        if (m_Renderer?.Material is { } own) TweenFloat(own, property, endValue, duration);
        if (!m_Sync || !m_SyncMaster) return;
        // Loops over a snapshot, so that a change to the shared list meanwhile cannot break the
        // enumeration.
        foreach (var follower in m_GlitchShaderSlaves.ToArray()) TweenFloat(follower, property, endValue, duration);
    }

    private void TweenFloat(Material material, string property, float endValue, float duration)
        => Tween.To(() => material.GetFloat(property), v => material.SetFloat(property, v), endValue, duration).SetTarget(this);

    public IEnumerator PerformGlitch()
    {
        // A quarter of the burst, since four steps follow: with the default bounds a random value
        // of 0.5 gives 0.65 s in all and 0.1625 s per step.
        float g = (m_GlitchTimeMin + m_Random.Value * (m_GlitchTimeMax - m_GlitchTimeMin)) * 0.25f;
        SetMaterialFloat(1f, StrengthProperty, g);
        SetMaterialFloat(1f, AltLerpProperty, g);
        yield return new WaitForSeconds(g);
        // Each wait matches the tween length, so the strength rises, falls, rises and falls, while
        // "_AltLerp" rises in the first step, holds in the second and falls in the third.
        SetMaterialFloat(0f, StrengthProperty, g);
        yield return new WaitForSeconds(g);
        SetMaterialFloat(1f, StrengthProperty, g);
        SetMaterialFloat(0f, AltLerpProperty, g);
        yield return new WaitForSeconds(g);
        SetMaterialFloat(0f, StrengthProperty, g);
        yield return new WaitForSeconds(g);
        yield return new WaitForSeconds(m_GlitchIntervalMin + m_Random.Value * (m_GlitchIntervalMax - m_GlitchIntervalMin));
        // Checked again here, so that a component made a follower meanwhile stops after its
        // current burst.
        if (!IsFollower) StartRoutine(PerformGlitch());
    }
}
