/*
 * SwapRenderMaterial waits, swaps the material, flips isDefault and starts itself again as a new
 * routine, so the swapping is a chain of one-shot runs. m_CoSwapRenderTexture names the latest
 * run, and Reset ends the chain by stopping it. isDefault chooses both the waiting bounds and the
 * next material.
 */
using System.Collections;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Alternates a renderer between two materials, each shown for a random time between its bounds.</summary>
public class MaterialSwap : Component, IResetable
{
    public Material? m_DefaultMaterial;
    public Material? m_SecondaryMaterial;
    public float m_MinTimeDefault = 3f;
    public float m_MaxTimeDefault = 5f;
    public float m_MinTimeSecondary = 1f;
    public float m_MaxTimeSecondary = 3f;
    public MeshRenderer? m_MeshRenderer;
    public bool isDefault;
    private Routine? m_CoSwapRenderTexture;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    public bool IsSwapping => m_CoSwapRenderTexture is { IsRunning: true };

    protected override void OnStarted()
    {
        if (m_MeshRenderer is null) return;
        // Only the flag is set, so the renderer must already show the default material for the two
        // to agree.
        isDefault = true;
        m_CoSwapRenderTexture = StartRoutine(SwapRenderMaterial());
    }

    public IEnumerator SwapRenderMaterial()
    {
        float wait = isDefault ? m_Random.Range(m_MinTimeDefault, m_MaxTimeDefault) : m_Random.Range(m_MinTimeSecondary, m_MaxTimeSecondary);
        yield return new WaitForSeconds(wait);
        // isDefault still describes the look before the swap here, so true means the secondary
        // material comes next.
        if (m_MeshRenderer is not null && IsAlive(m_MeshRenderer)) m_MeshRenderer.SharedMaterial = isDefault ? m_SecondaryMaterial : m_DefaultMaterial;
        isDefault = !isDefault;
        StopRoutine(m_CoSwapRenderTexture);
        m_CoSwapRenderTexture = StartRoutine(SwapRenderMaterial());
    }

    public void PreReset() { }

    public void Reset()
    {
        StopRoutine(m_CoSwapRenderTexture);
        m_CoSwapRenderTexture = null;
    }

    public void PostReset() { }
}
