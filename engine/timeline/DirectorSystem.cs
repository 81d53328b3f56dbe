/*
 * Steps the current world's directors by the frame's delta time, in the order they were added.
 * Play adds a director, OnDisabled removes it, and stopped ones stay listed.
 */
using Engine.Runtime;

namespace Engine.Timeline;

internal sealed class DirectorSystem
{
    private readonly List<PlayableDirector> m_Directors = new();
    private readonly List<PlayableDirector> m_Stepping = new();

    public static DirectorSystem Instance => World.Current.Service<DirectorSystem>();

    /// <summary>
    /// Play calls this on every start; a director listed twice would advance twice per frame.
    /// </summary>
    public void Add(PlayableDirector d) { if (!m_Directors.Contains(d)) m_Directors.Add(d); }

    public void Remove(PlayableDirector d) => m_Directors.Remove(d);

    internal void Step()
    {
        float dt = Engine.Runtime.Time.DeltaTime;
        // A copy kept between frames: directors may start or stop others while they step.
        m_Stepping.Clear();
        m_Stepping.AddRange(m_Directors);
        foreach (var d in m_Stepping)
        {
            if (!EngineObject.IsAlive(d)) { m_Directors.Remove(d); continue; }
            d.Step(dt);
        }
        m_Stepping.Clear();
    }
}
