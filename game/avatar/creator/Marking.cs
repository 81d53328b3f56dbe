namespace Nimbrel.UI.AvatarCreator;

/// <summary>Marking a choice: it takes the "selected" class and no longer takes the pointer, so it cannot be chosen again.</summary>
internal static class Marking
{
    public const string Selected = "selected";

    public static void Mark(Engine.UI.VisualElement? button)
    {
        if (button == null) return;
        button.AddToClassList(Selected);
        UIElementUtilities.SetPickingModeOfWholeElement(button, Engine.UI.PickingMode.Ignore);
    }

    public static void Unmark(Engine.UI.VisualElement? button)
    {
        if (button == null) return;
        button.RemoveFromClassList(Selected);
        UIElementUtilities.SetPickingModeOfWholeElement(button, Engine.UI.PickingMode.Position);
        // The labels and icons inside a button never take the pointer themselves.
        foreach (var child in button.Children()) child.PickingMode = Engine.UI.PickingMode.Ignore;
    }
}
