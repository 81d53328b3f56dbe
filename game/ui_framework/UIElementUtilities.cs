using Engine.UI;

namespace Nimbrel.UI;

public static class UIElementUtilities
{
    /// <summary>Sets the picking mode of the element and its direct children (grandchildren keep theirs).</summary>
    public static void SetPickingModeOfWholeElement(VisualElement element, PickingMode pickingMode)
    {
        element.PickingMode = pickingMode;
        foreach (var child in element.Children()) child.PickingMode = pickingMode;
    }
}
