/*
 * Lists the languages of a catalog and shows the current one. InitializeComponent sends the entry
 * for the active language down the same path as a click, so it ends in Set_ButtonContent or
 * Set_FieldContent depending on m_ButtonOnly. A click on the dropdown adds one entry per language
 * and marks the active one.
 */
namespace Nimbrel.UI;

/// <summary>Languages with their own names and flags.</summary>
public class UILanguageDropdownBehaviour : UIDropdownBehaviour
{
    public LanguagesAndRegions? m_Languages;

    /// <summary>
    /// An exact key match wins; failing that, the first language whose key text contains the
    /// current key's text is taken.
    /// </summary>
    public override void InitializeComponent(UIBase_Component component)
    {
        if (component is not UIDropdown dropdown || m_Languages == null) return;
        var current = UILocalization.GetLanguage();
        var entry = m_Languages.Languages.FirstOrDefault(l => l.m_LanguageKey == current)
                    ?? m_Languages.Languages.FirstOrDefault(l => l.m_LanguageKey.ToString().Contains(current.ToString(), StringComparison.Ordinal));
        // Entries carry their name in "native"; an entry without one falls back to the first language.
        if (entry == null || entry.NativeName.Length == 0) entry = m_Languages.Languages.Count > 0 ? m_Languages.Languages[0] : null;
        if (entry != null) OnDropdownContentInteraction(entry, dropdown);
    }

    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        if (m_Languages == null) return;
        var current = UILocalization.GetLanguage();
        foreach (var entry in m_Languages.Languages) CreateDropdownContent(entry, dropdownComponent, entry.m_LanguageKey == current);
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected)
    {
        var language = content as LanguageContent;
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, language?.NativeName ?? content.m_Content, language?.m_Sprite);
    }

    public override void Set_ButtonContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        // While the flag is not loaded, the icon already on the button stays.
        if (content is LanguageContent { m_Sprite: { } flag } && dropdownComponent.FullComponent?.Q("VE_Icon") is { } icon)
            icon.Style.BackgroundImage = flag;
    }

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        var language = content as LanguageContent;
        string name = language != null && language.m_JSON.ContainsKey("native") ? language.NativeName : "";
        ShowSelectedEntry(dropdownComponent, name, language?.m_Sprite);
        // The flags load after the catalog: the selected language shows its flag once it is in.
        if (language != null && language.m_Sprite == null)
            dropdownComponent.StartRoutineWhenActive(ShowFlagWhenLoaded(language, dropdownComponent, name));
    }

    private System.Collections.IEnumerator ShowFlagWhenLoaded(LanguageContent language, UIDropdown dropdown, string name)
    {
        // Gives up after 600 frames, about 10 seconds at 60 frames per second, so a flag that
        // never loads cannot keep the routine running.
        for (int frame = 0; frame < 600 && language.m_Sprite == null; frame++) yield return null;
        // Another entry may have been picked during the wait, and drawing this one would then
        // cover it.
        if (language.m_Sprite != null && ReferenceEquals(dropdown.SelectedContent, language)) ShowSelectedEntry(dropdown, name, language.m_Sprite);
    }
}
