/*
 * Applies style text through the "style" attribute found for VisualElement.
 */
namespace Engine.UI;

internal static class UIAttributeProbe
{
    public static void ApplyStyle(VisualElement e, string text) => ElementKinds.FindAttribute(typeof(VisualElement), "style")!.Apply(e, text);
}
