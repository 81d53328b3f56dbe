namespace Engine.Runtime;

/// <summary>Resumes in the end-of-frame step (of this frame when made before it, else of the next).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
