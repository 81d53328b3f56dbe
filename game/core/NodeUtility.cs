namespace Nimbrel.Core;

/// <summary>Grid constants of the node graph.</summary>
public static class NodeUtility
{
    /// <summary>Distance between neighbouring tile centres.</summary>
    public static float s_DefaultNodeGridSize = 4.0f;
}
