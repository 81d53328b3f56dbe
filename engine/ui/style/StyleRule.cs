/*
 * Holds one rule's declarations, shared by each selector in its comma-separated list.
 */
namespace Engine.UI;

internal sealed class StyleRule
{
    public required (StyleProperty Id, StyleValue Value)[] Declarations;
    public required int Order;
    public required int Line;
}
