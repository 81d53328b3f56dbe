/*
 * Builds the popup anew at each press from three localization ids and the player save, so it shows
 * the class and language of that moment.
 */
using System.Globalization;
using Nimbrel.Flow;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.UI;

/// <summary>Shows the player's class and its size; a player without a class gets nothing.</summary>
public class UIPlayerClassPopupButtonBehaviour : UIButtonBehaviour
{
    public string m_PopupTitle = "";
    public string m_ClassMessage = "";
    public string m_ClassCountMessage = "";

    public override void OnComponentInteraction()
    {
        if (!NimbrelPlayerSaveData.HasJoinedClass) return;
        string name = NimbrelPlayerSaveData.PlayerClassName ?? "";
        string title = LocalizationManager.GetText(m_PopupTitle) + " " + name;
        // Two lines: the message with the class name, then the count text, which takes the size as
        // an argument written in invariant digits.
        string body = LocalizationManager.GetText(m_ClassMessage) + " " + name + "\n"
                      + LocalizationManager.GetText(m_ClassCountMessage, NimbrelPlayerSaveData.PlayerClassSize.ToString(CultureInfo.InvariantCulture));
        PopupSystem.ShowPopup(title, body);
    }
}
