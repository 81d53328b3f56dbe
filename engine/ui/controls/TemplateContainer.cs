namespace Engine.UI;

/// <summary>The root of one layout instance; a page is the instance named after its layout.</summary>
public class TemplateContainer : VisualElement
{
    public TemplateContainer() { PickingMode = PickingMode.Ignore; }
    public TemplateContainer(string templateId) : this() { TemplateId = templateId; }

    /// <summary>Name of the layout this was instantiated from.</summary>
    public string TemplateId { get; internal set; } = "";
}
