namespace Nimbrel.LevelObjects;

/// <summary>Holds its object at a fixed world height.</summary>
public class ForceYPosition : Component
{
    public float m_Y;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        p.Y = m_Y;
        Transform.Position = p;
    }
}
