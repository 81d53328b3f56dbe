namespace Nimbrel.UI;

/// <summary>Opens a page by name, or by the account's state.</summary>
public class UIOpenMenuButtonBehaviour : UIButtonBehaviour
{
    public enum Conditional { CheckAccountState = 0 }

    public bool m_Conditional;
    public MenuList? m_MenuList;
    public string m_MenuToOpen = "";
    public Conditional m_Condition = Conditional.CheckAccountState;
    public string m_AccountIsUnclaimed = "";
    public string m_AccountIsUnverified = "";
    public string m_AccountIsCompleted = "";
    /// <summary>Raised with the chosen page name; in the scenes its listener is a menu controller's open-by-name.</summary>
    public EventChannel<string>? m_OnClickEvent;

    public override void OnComponentInteraction()
    {
        if (m_Conditional) OpenMenuWithCondition();
        else m_OnClickEvent?.Raise(m_MenuToOpen);
    }

    public void OpenMenuWithCondition()
    {
        if (m_Condition != Conditional.CheckAccountState) return;
        // Verification is tested first: a verified guest counts as completed.
        if (AccountState.EmailIsVerified) m_OnClickEvent?.Raise(m_AccountIsCompleted);
        else if (AccountState.IsDummy) m_OnClickEvent?.Raise(m_AccountIsUnclaimed);
        else m_OnClickEvent?.Raise(m_AccountIsUnverified);
    }
}
