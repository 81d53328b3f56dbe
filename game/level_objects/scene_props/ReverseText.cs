/*
 * Reads the localized label's text, reverses it and writes it to the canvas label, the world label
 * or both. This runs on enable and on start, and looks up the components when they are still
 * missing.
 */
using Engine.Rendering;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>Shows a localized text backwards, character by character.</summary>
public class ReverseText : Component
{
    public ScreenText? m_CanvasTextLabel;
    public ITextLabel? m_WorldTextLabel;
    public LocalizedLabelUI? m_LocalizedLabel;

    protected override void OnStarted() => SetReversedText();

    protected override void OnEnabled() => SetReversedText();

    public void SetReversedText()
    {
        // One target label is enough, but a lookup replaces all three fields, including any
        // assigned beforehand.
        if (m_LocalizedLabel is null || (m_CanvasTextLabel is null && m_WorldTextLabel is null)) InitializeReferences();
        // Without a source label the shown text stays as it is.
        if (m_LocalizedLabel is null) return;
        string reversed = ReverseString(m_LocalizedLabel.Text);
        if (m_CanvasTextLabel is not null && IsAlive(m_CanvasTextLabel)) m_CanvasTextLabel.Text = reversed;
        if (m_WorldTextLabel is not null) m_WorldTextLabel.Text = reversed;
    }

    public void InitializeReferences()
    {
        m_LocalizedLabel = GetComponent<LocalizedLabelUI>();
        m_CanvasTextLabel = GetComponent<ScreenText>();
        m_WorldTextLabel = GetComponent<ITextLabel>();
    }

    public static string ReverseString(string input)
    {
        // Null is treated as empty text; "abc" becomes "cba".
        var chars = (input ?? "").ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }
}
