using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.LevelEditor;

/// <summary>An editor panel on a layout: its panel element shows with the "visible" class; buttons and labels are found by name.</summary>
public abstract class LevelMakerPanel : Component
{
    public const string VisibleClass = "visible";

    protected VisualElement? m_Root;
    protected VisualElement? m_Panel;

    /// <summary>The layout's element that shows and hides.</summary>
    protected abstract string PanelName { get; }

    public bool IsShown => m_Panel?.ClassListContains(VisibleClass) ?? false;

    protected override void OnCreated()
    {
        m_Root = GetComponent<UIDocument>()?.RootVisualElement;
        m_Panel = m_Root?.Q(PanelName);
        if (m_Root == null) return;
        Bind(m_Root);
        UpdateTexts();
    }

    /// <summary>Finds the layout's elements and wires its buttons.</summary>
    protected abstract void Bind(VisualElement root);

    /// <summary>Writes the panel's texts; again whenever the texts or the language change.</summary>
    public virtual void UpdateTexts() { }

    protected override void OnEnabled()
    {
        LocalizationManager.LocalizationChangedEvent += OnTextsChanged;
        LocalizationManager.LanguageChangedEvent += OnLanguageChanged;
    }

    protected override void OnDisabled()
    {
        LocalizationManager.LocalizationChangedEvent -= OnTextsChanged;
        LocalizationManager.LanguageChangedEvent -= OnLanguageChanged;
    }

    private void OnTextsChanged(bool success) => UpdateTexts();

    private void OnLanguageChanged(Language language) => UpdateTexts();

    public virtual void Show(bool show)
    {
        if (m_Panel == null) return;
        if (show) m_Panel.AddToClassList(VisibleClass);
        else m_Panel.RemoveFromClassList(VisibleClass);
    }

    protected void OnClick(string name, Action action)
    {
        var button = m_Root?.Q<Button>(name);
        if (button != null) button.Clicked += action;
    }

    protected void SetText(string name, string text)
    {
        var label = m_Root?.Q<Label>(name);
        if (label != null) label.Text = text;
    }

    protected void SetLocalized(string name, string id) => SetText(name, LocalizationManager.GetText(id));

    protected static void Display(VisualElement? element, bool shown)
    {
        if (element != null) element.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
