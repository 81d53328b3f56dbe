/*
 * A single routine, started once, picks an index, applies it to the entries, waits a random time
 * and repeats. The index is shared so that the renderers change as a set.
 */
using System.Collections;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Switches several renderers together to the same, randomly chosen position of their material lists.</summary>
public class MaterialListSwap : Component
{
    public sealed class MaterialEntry
    {
        public List<Material?> Materials = new();
        public MeshRenderer? MeshRenderer;
    }

    public List<MaterialEntry> m_Meshes = new();
    public float m_MinTimeDefault = 1f;
    public float m_MaxTimeDefault = 5f;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnStarted() => StartRoutine(SwapRenderTexture());

    public IEnumerator SwapRenderTexture()
    {
        while (true)
        {
            // Tested on each round, so a list emptied while running ends the routine.
            if (m_Meshes.Count == 0)
            {
                Log.Error("No Meshes found", this);
                yield break;
            }
            // The first list sets the range; a pick of 2 shows each list's third material. The
            // same index may come up twice running, which leaves the look as it was.
            int index = m_Random.Range(0, m_Meshes[0].Materials.Count);
            foreach (var entry in m_Meshes)
            {
                if (entry.MeshRenderer is null || !IsAlive(entry.MeshRenderer)) continue;
                // Every list is authored at least as long as the first.
                if (index < entry.Materials.Count) entry.MeshRenderer.SharedMaterial = entry.Materials[index];
            }
            yield return new WaitForSeconds(m_Random.Range(m_MinTimeDefault, m_MaxTimeDefault));
        }
    }
}
