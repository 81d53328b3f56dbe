/*
 * Each run of SwapRenderTexture reads the shown texture, waits, sets the other one and starts the
 * next run. No flag is kept: the material's current texture decides, so a change made elsewhere
 * between runs is taken into account.
 */
using System.Collections;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Alternates the main texture of a renderer's material between two render textures on random timers.</summary>
public class RenderTextureSwap : Component
{
    public RenderTexture? m_DefaultTexture;
    public RenderTexture? m_SecondaryTexture;
    public float m_MinTimeDefault = 3f;
    public float m_MaxTimeDefault = 5f;
    public float m_MinTimeSecondary = 1f;
    public float m_MaxTimeSecondary = 3f;
    public MeshRenderer? m_MeshRenderer;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnStarted()
    {
        if (m_MeshRenderer is not null) StartRoutine(SwapRenderTexture());
    }

    public IEnumerator SwapRenderTexture()
    {
        var material = m_MeshRenderer is not null && IsAlive(m_MeshRenderer) ? m_MeshRenderer.Material : null;
        // Chosen from what is shown before the wait.
        bool showsDefault = material is not null && m_DefaultTexture is not null && ReferenceEquals(material.MainTexture, m_DefaultTexture);
        // Anything but the default texture, a missing material included, takes the secondary
        // bounds.
        float wait = showsDefault ? m_Random.Range(m_MinTimeDefault, m_MaxTimeDefault) : m_Random.Range(m_MinTimeSecondary, m_MaxTimeSecondary);
        yield return new WaitForSeconds(wait);
        if (material is not null) material.MainTexture = showsDefault ? m_SecondaryTexture : m_DefaultTexture;
        // The chain goes on even without a live renderer, which is checked afresh in each run.
        StartRoutine(SwapRenderTexture());
    }
}
