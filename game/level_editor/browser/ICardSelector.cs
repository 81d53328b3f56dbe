namespace Nimbrel.LevelEditor;

/// <summary>The card list a card reports to: which card is open (none closes it) and which card goes.</summary>
public interface ICardSelector
{
    void SelectCard(UICard? card);

    void DeleteCard(UICard? card);
}
