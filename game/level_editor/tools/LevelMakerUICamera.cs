using Engine.Rendering;

/// <summary>Keeps the editor's UI camera at the main camera's zoom, so world-space UI scales with the editor view.</summary>
public class LevelMakerUICamera : Component
{
    public Camera? m_MainCamera;
    protected Camera? m_ThisCamera;

    protected override void OnStarted() => m_ThisCamera = GetComponent<Camera>();

    protected override void OnUpdate()
    {
        if (m_ThisCamera != null && m_MainCamera != null) m_ThisCamera.OrthographicSize = m_MainCamera.OrthographicSize;
    }
}
