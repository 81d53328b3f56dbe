/*
 * Answers the base group's direction question so children form a row.
 */
namespace Engine.UI;

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}
