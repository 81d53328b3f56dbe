/*
 * Fetches the mailbox from the backend and keeps each mail as a pair of its row and its data in
 * m_Rows. Set-up finds the shared popup and the rows' parent, then sends the request;
 * OnMailboxReceived checks the reply and builds the rows. A row's open button marks the mail read,
 * fills the popup and points its delete button at that mail. Reading and deleting change the page
 * at once and post to the backend without handling the reply.
 */
using System.Globalization;
using Engine.Platform;
using Engine.UI;
using Nimbrel.Audio;
using Protocol.Errors;
using Protocol.Json;
using Quillon.WebAPI;
using GameRoutes = Protocol.Routes.Game.APIEndPoints;

namespace Nimbrel.UI;

/// <summary>
/// The mailbox page: a row per mail of the backend's mailbox (subject, sender, date; marked read or important), a
/// panel that shows one mail and marks it read on the backend the first time, and a delete button in that panel.
/// The list is loaded once, when the page is set up.
/// </summary>
public class MailBoxUIController : UIController
{
    public UIScrollView? m_UIScrollView;
    public LayoutAsset? m_MailboxTemplate;
    public NotificationSO? m_NotificationCounterSO;
    public EventAssetDefinition? m_OnMailboxOpenEvent;
    public string m_NoMailVESelector = "VE_NoMail";
    public string m_MailboxParentSelector = "VE_Content";
    public string m_ReadClass = "read";
    public string m_ImportantClass = "important";
    public SoundEffectTypeDefinition? m_MailOpenSFXSO;
    public SoundEffectTypeDefinition? m_MailCloseSFXSO;
    public SoundEffectTypeDefinition? m_MailDeleteSFXSO;

    /// <summary>
    /// MM is the month and mm the minutes, with HH on the 24-hour clock; SetUIElementVisuals
    /// formats with the invariant culture, so the separators stay the same in every language.
    /// </summary>
    public const string DateFormat = "dd-MM-yyyy HH:mm:ss";

    private UIPopupPanel? m_MailPopup;
    private VisualElement? m_MailboxParent;
    /// <summary>
    /// Holds the delete handler of the mail opened last, so that OpenMailPopup can take it off the
    /// shared button.
    /// </summary>
    private Action? m_DeleteMailAction;
    private Button? m_DeleteButton;
    private readonly List<(VisualElement Row, MailData Mail)> m_Rows = new();

    public UIPopupPanel? MailPopup => m_MailPopup;
    public IReadOnlyList<(VisualElement Row, MailData Mail)> Rows => m_Rows;

    protected override void InitializeUIElements()
    {
        var root = PageRoot;
        if (root == null) return;
        m_MailPopup = new UIPopupPanel(root, "PopupPanel", m_MailOpenSFXSO, m_MailCloseSFXSO);
        if (m_MailPopup.Panel is { } panel)
        {
            panel.Style.Display = DisplayStyle.None;
            if (panel.Q<Button>("BU_CloseButton") is { } close) close.Clicked += CloseMailPopup;
            m_DeleteButton = panel.Q<Button>("BU_Delete");
            // Links in a mail open in the browser, and only absolute http and https ones.
            if (panel.Q<RichTextLabel>("LA_Body") is { } body)
                body.RegisterCallback<ClickEvent>(e =>
                {
                    int link = body.FindIntersectingLink(e.Position);
                    if (link >= 0) UrlOpener.Open(body.Links[link].Id);
                });
        }
        m_MailboxParent = root.Q(m_MailboxParentSelector);
        // Comes after the parent lookup, because the reply adds its rows to m_MailboxParent.
        GetMailboxFromDatabase();
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        m_OnMailboxOpenEvent?.Raise();
    }

    public void GetMailboxFromDatabase()
    {
        // Old rows go before the request, so a reload cannot list a mail twice; without a manager
        // the list stays empty.
        EmptyMailbox();
        if (DatabaseManager.Instance is not { } db) return;
        db.PostToWebAPIWithOAuth(GameRoutes.GetMailbox, null, OnMailboxReceived);
    }

    public void OnMailboxReceived(WebAPI.WebCommunicationResult result)
    {
        if (string.IsNullOrEmpty(result.response)) return;
        var json = result.json ?? WebAPI.ConvertToJSON(result.response);
        if (json is null) return;
        if (ErrorOf(json) is { } code)
        {
            Log.Info("Getting mailbox data failed with error code: " + code + " (" + ((int)code).ToString(CultureInfo.InvariantCulture) + ")", this);
            return;
        }
        if (!json.ContainsKey("mailbox"))
        {
            Log.Info("Getting mailbox data failed: no 'mailbox' node found in the reponse.", this);
            return;
        }
        var mailbox = json["mailbox"];
        if (!mailbox.IsArray)
        {
            Log.Info("Getting mailbox data failed: 'mailbox' node is not an array", this);
            return;
        }
        // Reached only with a valid array, so a failed or malformed reply leaves the notification
        // counter as it was.
        m_NotificationCounterSO?.ResetNotifications();
        foreach (JsonNode mail in mailbox) CreateMailPanel(mail);
        ShowNoMailVisuals(mailbox.Count == 0);
        m_UIScrollView?.RefreshChildElementAndRects();
    }

    /// <summary>The reply's failure: a non-zero "error", else a first "errors" entry that is not 0.</summary>
    private static WebAPIErrorCode? ErrorOf(JsonNode json)
    {
        var error = json["error"];
        if (error.IsNumber && error.AsInt != 0) return (WebAPIErrorCode)error.AsInt;
        var errors = json["errors"];
        // Only the first entry is examined: an "error" of 0 with "errors" of [12] gives code 12,
        // while [0, 12] counts as success.
        if (errors.IsArray && errors.Count > 0 && errors[0].IsNumber && errors[0].AsInt != 0) return (WebAPIErrorCode)errors[0].AsInt;
        return null;
    }

    public void CreateMailPanel(JsonNode json)
    {
        var mail = new MailData(json);
        // Without a template no row is made, and the mail does not enter m_Rows either.
        if (m_MailboxTemplate == null) return;
        var row = m_MailboxTemplate.Instantiate();
        SetUIElementVisuals(row, mail);
        AddFunctionalityToButtons(row, mail);
        m_MailboxParent?.Add(row);
        m_Rows.Add((row, mail));
    }

    public void SetUIElementVisuals(VisualElement row, MailData mail)
    {
        if (row.Q<Label>("LA_Header") is { } header) header.Text = mail.Subject;
        if (row.Q<Label>("LA_Sender") is { } sender) sender.Text = mail.SenderName;
        if (row.Q<Label>("LA_Date") is { } date) date.Text = mail.Timestamp.ToString(DateFormat, CultureInfo.InvariantCulture);
        if (row.Q<Label>("LA_Important") is { } important) important.Text = Quillon.Localization.LocalizationManager.GetText("UI_MAILBOX_IMPORTANT");
        // Adds or removes the class by the flag, so ReadMail can call this method again to restyle
        // a row already on the page.
        row.EnableInClassList(m_ReadClass, mail.IsRead);
        row.EnableInClassList(m_ImportantClass, mail.IsImportant);
    }

    public void AddFunctionalityToButtons(VisualElement row, MailData mail)
    {
        if (row.Q<Button>("BU_Open") is { } open) open.Clicked += () => OpenMailPopup(row, mail);
    }

    public void OpenMailPopup(VisualElement row, MailData mail)
    {
        // Runs before the panel check, so the mail is marked read even if the layout has no popup.
        ReadMail(row, mail);
        var panel = m_MailPopup?.Panel;
        if (panel == null) return;
        if (panel.Q<Label>("LA_Header") is { } header) header.Text = mail.Subject;
        if (panel.Q<Label>("LA_Body") is { } body) body.Text = mail.Body;
        if (m_DeleteButton != null)
        {
            // One button serves all mails. If the earlier handler stayed, opening mail A, then
            // mail B, and pressing delete would delete both.
            if (m_DeleteMailAction != null) m_DeleteButton.Clicked -= m_DeleteMailAction;
            m_DeleteMailAction = () => DeleteMail(row, mail);
            m_DeleteButton.Clicked += m_DeleteMailAction;
        }
        m_MailPopup!.Open();
    }

    public void ReadMail(VisualElement row, MailData mail)
    {
        if (mail.IsRead) return;
        // Set before the post, so opening the mail again returns early and sends nothing more.
        mail.IsRead = true;
        // A mail whose id is 0 or negative is marked read on the page only.
        if (mail.MailID > 0 && DatabaseManager.Instance is { } db)
            db.PostToWebAPIWithOAuth(GameRoutes.SetMailboxRead, MailBody(mail), null);
        SetUIElementVisuals(row, mail);
    }

    public void DeleteMail(VisualElement row, MailData mail)
    {
        CloseMailPopup();
        // The row goes without waiting for an answer, and also when there is no manager to post
        // to.
        DatabaseManager.Instance?.PostToWebAPIWithOAuth(GameRoutes.DeleteMailFromMailbox, MailBody(mail), null);
        UIAudio.Play(m_MailDeleteSFXSO);
        row.RemoveFromHierarchy();
        m_Rows.RemoveAll(r => r.Row == row);
        // Counted after the removal, so deleting the last mail brings up the no-mail element.
        ShowNoMailVisuals(m_Rows.Count == 0);
        m_UIScrollView?.RefreshChildElementAndRects();
    }

    private static List<KeyValuePair<string, string>> MailBody(MailData mail) =>
        new() { new("mail_id", mail.MailID.ToString(CultureInfo.InvariantCulture)) };

    public void CloseMailPopup() => m_MailPopup?.Close();

    public void ShowNoMailVisuals(bool show)
    {
        if (PageRoot?.Q(m_NoMailVESelector) is { } none) none.Style.Display = show ? DisplayStyle.Flex : DisplayStyle.None;
    }

    /// <summary>Clears the rows.</summary>
    public void EmptyMailbox()
    {
        foreach (var (row, _) in m_Rows) row.RemoveFromHierarchy();
        m_Rows.Clear();
        // Also takes out children of the parent that were not tracked in m_Rows, such as any
        // placed there by the layout.
        m_MailboxParent?.Clear();
    }
}
