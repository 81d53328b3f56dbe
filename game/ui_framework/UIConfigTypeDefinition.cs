namespace Nimbrel.UI;

/// <summary>Shared UI settings read by a screen's widgets.</summary>
public class UIConfigTypeDefinition
{
    /// <summary>Mouse-wheel scroll size of every scroll view and dropdown list of a screen.</summary>
    public float ScrollSpeed { get; set; } = 18f;
}
