/*
 * StartSwitching runs a routine that calls SwitchMaterials after every interval until
 * StopSwitching ends it. SwitchMaterials can also be called by itself for one immediate change. A
 * pick differs from what that renderer shows now, but two renderers may end up with the same
 * material.
 */
using System.Collections;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Gives each renderer a different material from a list, at a fixed interval.</summary>
public class RandomMaterialSwitcher : Component
{
    public List<MeshRenderer> m_objects = new();
    public List<Material?> m_materials = new();
    public float m_switchTime = 2f;
    public bool m_switchOnStart = true;
    private Routine? _switchingColors;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    public bool IsSwitching => _switchingColors is { IsRunning: true };

    protected override void OnStarted()
    {
        if (m_switchOnStart) StartSwitching();
    }

    public void StartSwitching() => _switchingColors = StartRoutine(SwitchMaterialsRoutine());

    public void StopSwitching()
    {
        StopRoutine(_switchingColors);
        _switchingColors = null;
    }

    public IEnumerator SwitchMaterialsRoutine()
    {
        while (true)
        {
            // The wait comes first, so the initial materials stay for one full interval.
            yield return new WaitForSeconds(m_switchTime);
            SwitchMaterials();
        }
    }

    public void SwitchMaterials()
    {
        foreach (var renderer in m_objects)
        {
            if (renderer is null || !IsAlive(renderer)) continue;
            var current = renderer.SharedMaterial;
            // Drawing until the pick differs would never end when nothing in the list differs.
            if (!m_materials.Any(m => !ReferenceEquals(m, current)))
            {
                Log.Warning("RandomMaterialSwitcher has no material that differs from the one shown on " + renderer.Name, this);
                continue;
            }
            Material? pick;
            // Draws again while the pick is the shown material: with A, B and A listed and A
            // shown, only B ends the loop. The check above makes sure that such an entry exists.
            do pick = m_materials[m_Random.Range(0, m_materials.Count)];
            while (ReferenceEquals(pick, current));
            renderer.SharedMaterial = pick;
        }
    }
}
