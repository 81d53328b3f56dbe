namespace Quillon.General;

/// <summary>Something that keeps a picture's aspect ratio.</summary>
public interface IAspectRatioTarget
{
    float AspectRatio { get; set; }
}
