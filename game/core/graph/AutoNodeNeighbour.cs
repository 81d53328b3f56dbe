namespace Nimbrel.Core;

/// <summary>Authoring marker: the designers' tools link this tile automatically.</summary>
public class AutoNodeNeighbour : Component
{
    public bool m_AutoSetNeighbour = true;
    public bool m_IncludeHeightDifference;
}
