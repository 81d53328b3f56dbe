using System.Numerics;

namespace Nimbrel.LevelObjects;

/// <summary>One point of a walk: where, how long to wait before moving there, and what to raise on arrival.</summary>
public sealed class TweenPathPoint
{
    public Vector3 m_Point;
    public float m_StartupDelay;
    public SceneEvent m_OnPathReachedEvent = new();

    public Vector3 Point => m_Point;
    public float StartupDelay => m_StartupDelay;
    public SceneEvent OnPathReachedEvent => m_OnPathReachedEvent;
}
