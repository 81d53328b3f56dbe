/*
 * Steps the current world's playing particle systems once per call, dropping any destroyed or
 * stopped; one that plays again must be added again.
 */
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>Moves playing particle systems on in the camera-brain phase (after late callbacks).</summary>
internal sealed class ParticleSystemDriver
{
    private readonly List<ParticleSystem> m_Systems = new();

    public static ParticleSystemDriver Instance => World.Current.Service<ParticleSystemDriver>();

    public void Add(ParticleSystem p) { if (!m_Systems.Contains(p)) m_Systems.Add(p); }

    internal void Step()
    {
        float dt = Runtime.Time.DeltaTime;
        // Walks a copy because the loop removes entries from the list.
        foreach (var p in m_Systems.ToArray())
        {
            if (!EngineObject.IsAlive(p) || !p.IsPlaying) { m_Systems.Remove(p); continue; }
            p.Step(dt);
        }
    }
}
