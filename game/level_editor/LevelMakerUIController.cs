using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The level maker's page of the main menu: own levels by quota and the community levels as flip cards. So far
/// the cards' button texts and icons and the quota label; the rows, the search and the endless list follow.
/// </summary>
public partial class LevelMakerUIController : UIController, ICardSelector
{
    public string m_AmountMyLevelsLabel = "LA_AmountMyLevels";
    public ButtonInfo m_ButtonInfo = ButtonInfo.Default();
    public UICard? m_SelectedCard;

    public virtual void SelectCard(UICard? card)
    {
        m_SelectedCard?.Deselect();
        m_SelectedCard = card;
        card?.Select();
    }

    public virtual void DeleteCard(UICard? card)
    {
        if (card == null) return;
        SelectCard(null);
        card.Release();
        card.CardVisualElementInstance.RemoveFromHierarchy();
    }

    public void LoadAmountOfMyLevels() => LevelMakerMyLevelAmount.LoadAmountOfMyLevels(SetAmountText);

    public void SetAmountText()
    {
        if (string.IsNullOrEmpty(m_AmountMyLevelsLabel)) return;
        if (PageRoot?.Q<Label>(m_AmountMyLevelsLabel) is { } label) label.Text = LevelMakerMyLevelAmount.AmountPretty;
    }
}
