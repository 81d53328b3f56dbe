/*
 * Writes the localized name of the current level into the text once, at start; without a level the
 * text stays as built.
 */
using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>Shows the current level's name.</summary>
public sealed class LoadingScreenLevelNameUI : Component
{
    public CanvasText? m_Text;

    protected override void OnStarted()
    {
        var level = GameSceneManager.Instance?.CurrentLevel;
        if (level != null && m_Text != null) m_Text.Text = LocalizationManager.GetText(level.NameLocalizationID);
    }
}
