/*
 * Pairs a tile state with the style a theme shows for it; NodeVisuals.FindStyle matches the state
 * by reference.
 */
namespace Nimbrel.Core;

public class NodeStateEntry
{
    public NodeStateDefinition? m_State;
    public NodeStyle? m_Style;

    public NodeStateEntry() { }

    public NodeStateEntry(NodeStateDefinition? state, NodeStyle? style)
    {
        m_State = state;
        m_Style = style;
    }

    public NodeStateDefinition? State => m_State;
    public NodeStyle? Style => m_Style;
}
