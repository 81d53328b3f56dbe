/*
 * A LayoutGroup that answers false when asked whether it is horizontal.
 */
namespace Engine.UI;

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
