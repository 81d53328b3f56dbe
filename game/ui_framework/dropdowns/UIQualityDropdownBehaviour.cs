/*
 * Offers automatic quality and the engine's quality levels, and shows the saved choice. A level
 * number is turned by Entry into content with a localized text and an icon, and both the initial
 * selection and the list are built from it. This code only reads the saved level; picking an entry
 * selects it on the dropdown and updates what the widget displays.
 */
using System.Globalization;
using Engine.UI;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>Graphics quality in the options: automatic, then each quality level.</summary>
public class UIQualityDropdownBehaviour : UIDropdownBehaviour
{
    public const string s_QualityLevelKey = "QualityLevel";

    public string m_AutoLocalizedLabelText = "UI_OPTIONS_QUALITY_AUTO";
    public string m_MinimumQualityLocalizedLabelText = "UI_OPTIONS_QUALITY_MIN";
    public string m_BalancedQualityLocalizedLabelText = "UI_OPTIONS_QUALITY_BALANCED";
    public string m_MaximumQualityLocalizedLabelText = "UI_OPTIONS_QUALITY_MAX";
    public BackgroundImage? m_AutoQualityIcon, m_MinimumQualityIcon, m_BalancedQualityIcon, m_MaximumQualityIcon;

    /// <summary>The quality levels the engine defines: the lowest is the minimum, the highest the maximum.</summary>
    public static int EngineQualityLevelCount => Engine.Runtime.QualitySettings.LevelCount;

    /// <summary>
    /// Any level outside the engine's range counts as automatic. With 4 levels, 0 is minimum, 1 and
    /// 2 are balanced, 3 is maximum, and -1 or 4 is automatic. With a single level, 0 reads as
    /// minimum because that test comes first.
    /// </summary>
    public string GetContentText(int qualityLevel) => UILocalization.GetText(qualityLevel < 0 || qualityLevel >= EngineQualityLevelCount ? m_AutoLocalizedLabelText
        : qualityLevel == 0 ? m_MinimumQualityLocalizedLabelText
        : qualityLevel == EngineQualityLevelCount - 1 ? m_MaximumQualityLocalizedLabelText
        : m_BalancedQualityLocalizedLabelText);

    /// <summary>
    /// Must test the level in the same order as GetContentText, or an entry's icon and text would
    /// disagree.
    /// </summary>
    public BackgroundImage? GetContentSprite(int qualityLevel) => qualityLevel < 0 || qualityLevel >= EngineQualityLevelCount ? m_AutoQualityIcon
        : qualityLevel == 0 ? m_MinimumQualityIcon
        : qualityLevel == EngineQualityLevelCount - 1 ? m_MaximumQualityIcon
        : m_BalancedQualityIcon;

    private QualityContent Entry(int level) => new(level, GetContentText(level), GetContentSprite(level));

    public override void InitializeComponent(UIBase_Component component)
    {
        if (component is not UIDropdown dropdown) return;
        // A value that is no number fails here; the screen logs it and the dropdown shows no selection.
        int level = int.Parse(OptionsSaveData.GetAdditionalData(s_QualityLevelKey, "-1"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        OnDropdownContentInteraction(Entry(level), dropdown);
    }

    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        CreateDropdownContent(Entry(-1), dropdownComponent, false);
        // All levels between the lowest and the highest share one text and icon, so with 4 levels
        // two entries look alike and differ only in their number.
        for (int level = 0; level < EngineQualityLevelCount; level++) CreateDropdownContent(Entry(level), dropdownComponent, false);
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) =>
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, content.m_Content, (content as QualityContent)?.m_Sprite);

    public override void Set_ButtonContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        // A level without an icon leaves the button's present icon in place.
        if (content is QualityContent { m_Sprite: { } sprite } && dropdownComponent.FullComponent?.Q("VE_Icon") is { } icon)
            icon.Style.BackgroundImage = sprite;
    }

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        ShowSelectedEntry(dropdownComponent, content.m_Content, (content as QualityContent)?.m_Sprite);
    }
}
