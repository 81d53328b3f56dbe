/*
 * On each enable, finds the two labels on its own object where none are assigned, then writes the
 * framed condition into the text label.
 */
using Engine.Rendering;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>Wraps a localized condition in a code line: every "-" of the frame text becomes the condition.</summary>
public class ConvertAssignment3IfTexts : Component
{
    public string m_EncapsulatingText = "if (-)";
    public LocalizedLabelUI? m_LocalizedLabel;
    public ScreenText? m_TextLabel;

    protected override void OnEnabled() => BuildAndReplaceLocalisedText();

    public void BuildAndReplaceLocalisedText()
    {
        SetReferences();
        if (m_LocalizedLabel is null || m_TextLabel is null) return;
        // With the default frame, "x-1" gives "if (x-1)": Replace does not scan inserted text
        // again, so a dash in the condition survives.
        m_TextLabel.Text = (m_EncapsulatingText ?? "").Replace("-", m_LocalizedLabel.Text, StringComparison.Ordinal);
    }

    public void SetReferences()
    {
        m_LocalizedLabel ??= GetComponent<LocalizedLabelUI>();
        m_TextLabel ??= GetComponent<ScreenText>();
    }
}
