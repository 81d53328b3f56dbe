using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Localization;

/// <summary>
/// Shows a glossary word's explanation in an Ok popup. Wired in scenes to the event a dialogue text
/// raises with the link's text when a glossary link is clicked.
/// </summary>
public sealed class ShowGlossaryExplanation : Component
{
    public void ShowGlossary(string word)
    {
        var glossary = LocalizationManager.Glossary;
        string body = glossary is null ? "No explanation available for " + (word ?? "").ToLowerInvariant() : glossary.GetGlossaryExplanation(word);
        PopupSystem.ShowPopup((word ?? "").ToUpperInvariant(), body, PopupSystem.PopupType.Ok);
    }
}
