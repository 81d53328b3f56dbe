using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>The world's virtual cameras and brains; the brains step once a frame in the camera-brain phase.</summary>
public sealed class CameraBrains
{
    private readonly List<VirtualCamera> m_Cameras = new();
    private readonly List<CameraBrain> m_Brains = new();
    private long m_Stamp;

    internal CameraBrains() { }

    public static CameraBrains Registry => World.Current.Service<CameraBrains>();

    internal long NextStamp() => ++m_Stamp;

    internal void Add(VirtualCamera camera) { if (!m_Cameras.Contains(camera)) m_Cameras.Add(camera); }

    internal void Remove(VirtualCamera camera) => m_Cameras.Remove(camera);

    internal void AddBrain(CameraBrain brain) { if (!m_Brains.Contains(brain)) m_Brains.Add(brain); }

    internal void RemoveBrain(CameraBrain brain) => m_Brains.Remove(brain);

    /// <summary>The active camera of highest priority; of equal ones the last activated.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in m_Cameras)
            {
                if (!EngineObject.IsAlive(c) || !c.IsActiveAndEnabled || c.IsMixed) continue;
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
            }
            return best;
        }
    }

    /// <summary>The active brain at the index, in the order the brains became active; none when there are fewer.</summary>
    public CameraBrain? GetActiveBrain(int index)
    {
        int i = 0;
        foreach (var brain in m_Brains)
        {
            if (!EngineObject.IsAlive(brain) || !brain.IsActiveAndEnabled) continue;
            if (i++ == index) return brain;
        }
        return null;
    }

    internal void StepBrains()
    {
        float delta = Time.DeltaTime;
        foreach (var brain in m_Brains.ToArray())
        {
            if (EngineObject.IsAlive(brain) && brain.IsActiveAndEnabled) brain.Step(delta);
        }
    }
}
