/*
 * Starts on the target's position, then trails it.
 */
namespace Nimbrel.LevelObjects;

/// <summary>Trails a transform, closing a share of the gap each frame.</summary>
public class ObjectFollowTarget : Component
{
    public Transform? m_FollowTransform;

    protected override void OnStarted()
    {
        if (m_FollowTransform is not null) Transform.Position = m_FollowTransform.Position;
    }

    protected override void OnUpdate()
    {
        if (m_FollowTransform is null || !IsAlive(m_FollowTransform)) return;
        // A frame of 0.02 seconds closes 4% of the gap. The cap at 1 keeps frames longer than half
        // a second from overshooting.
        Transform.Position += (m_FollowTransform.Position - Transform.Position) * MathF.Min(1f, 2f * Engine.Runtime.Time.DeltaTime);
    }
}
