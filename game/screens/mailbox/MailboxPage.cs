using Engine.Assets;
using Nimbrel.Audio;

namespace Nimbrel.UI;

/// <summary>Builds the mailbox page (UIMailbox) among the menu pages, with its row template, counter and sounds.</summary>
public static class MailboxPage
{
    public const string LayoutName = "UIMailbox";
    public const string RowLayoutName = "UIMailboxRow";

    private sealed class State
    {
        public readonly NotificationSO UnreadMails = new();
    }

    private static readonly Engine.Runtime.WorldLocal<State> s_State = Engine.Runtime.StaticManagers.Register(() => new State());

    /// <summary>The unread-mail counter the menus' badges show; opening the mailbox clears it.</summary>
    public static NotificationSO UnreadMailCounter => s_State.Value.UnreadMails;

    public static MailBoxUIController AddTo(MenuPages pages) => MenuPages.AddPage<MailBoxUIController>(pages, LayoutName, page =>
    {
        var scroll = MenuPages.Widget<UIScrollView>(page, "SV_Mails");
        scroll.m_Horizontal = false;
        page.m_UIScrollView = scroll;
        page.m_MailboxTemplate = UILayouts.Get(RowLayoutName);
        page.m_NotificationCounterSO = UnreadMailCounter;
        // The daily mission "open the mailbox" counts this event.
        page.m_OnMailboxOpenEvent = Definitions.Get<EventAssetDefinition>("ev_open_mailbox");
        page.m_MailOpenSFXSO = Definitions.Get<SoundEffectTypeDefinition>("mail_open");
        page.m_MailCloseSFXSO = Definitions.Get<SoundEffectTypeDefinition>("mail_close");
        page.m_MailDeleteSFXSO = Definitions.Get<SoundEffectTypeDefinition>("mail_delete");
        MenuPages.Labels(page, ("LA_Title", "UI_MAILBOX_TITLE"), ("LA_Close", "UI_PAGE_CLOSE"), ("LA_NoMail", "UI_MAILBOX_NOMAIL"),
            ("LA_Delete", "UI_MAILBOX_DELETE"), ("LA_CloseButton", "UI_MAILBOX_CLOSEMAIL"));
        MenuPages.OpenButton(pages, page, "BU_Close", MenuPages.MainMenu);
    });
}
