using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Keeps the main camera's rotation, so flat pictures always face the view.</summary>
public class Billboard : Component
{
    public Camera? m_MainCam;

    protected override void OnStarted() => m_MainCam = Camera.Main;

    protected override void OnUpdate()
    {
        if (m_MainCam is not null && IsAlive(m_MainCam)) Transform.Rotation = m_MainCam.Transform.Rotation;
    }
}
