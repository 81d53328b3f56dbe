namespace Engine.Rendering;

/// <summary>What a virtual camera asks of the real one: field of view, orthographic size and clip planes.</summary>
public struct CameraLens
{
    public float FieldOfView;
    public float OrthographicSize;
    public float NearClip;
    public float FarClip;

    public static CameraLens Default => new() { FieldOfView = 45f, OrthographicSize = 5f, NearClip = 0.1f, FarClip = 500f };
}
