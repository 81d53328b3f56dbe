/*
 * Tests the mailbox page against a backend that gives one prepared, encrypted reply. Rig starts
 * the backend and client, raises the unread counter, opens the page and steps until the reply
 * shows as rows, as the empty notice or as a log entry. The tests then open and delete mails by
 * clicking, and read the effects from the page, the counter, the captured log and the requests the
 * backend recorded. Those requests are decrypted again, so the tests can compare the route and
 * mail id that were sent.
 */
using System.Net;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The mailbox page against a backend that answers with a fixed mailbox, driven by pointer clicks.</summary>
public sealed class MailboxPageTests
{
    private sealed class Rig : IDisposable
    {
        public readonly FakeBackend Backend;
        public readonly ClientHarness Client;
        public readonly MailBoxUIController Page;
        /// <summary>
        /// A field initializer runs before the constructor's body, so the capture is already in
        /// place when the page logs while loading.
        /// </summary>
        public readonly CapturingLogSink Log = Engine.Runtime.Log.Capture();

        public Rig(string reply, int unread = 4)
        {
            Backend = new FakeBackend(200, PayloadCipher.Encrypt(reply, PayloadCipher.ReplyKeySet));
            Client = new ClientHarness(Backend.Address);
            PlayerSaveData.SetOAuthToken(new string('T', 60));
            new GameObject("EventSystem").AddComponent<UIEventSystem>();
            // Raises the badge before the page opens; otherwise a counter that was cleared could
            // not be told from one left alone.
            for (int i = 0; i < unread; i++) MailboxPage.UnreadMailCounter.AddNotification();
            var pages = MenuPages.Create(new GameObject("Menu").Transform);
            Page = (MailBoxUIController)pages.m_Pages[MailboxPage.LayoutName];
            pages.Open(MailboxPage.LayoutName);
            // The reply has come once the page shows it or logs it.
            Client.StepUntil(() => Page.Rows.Count > 0 || NoMailShown || Log.Entries.Any(e => e.Text.StartsWith("Getting mailbox", StringComparison.Ordinal)));
        }

        /// <summary>Each request's route and body, in the order sent.</summary>
        public List<(string Route, JsonNode Body)> Requests()
        {
            // Undoes what the client did to a request: drops the "data=" prefix, URL-decodes the
            // rest and opens the envelope with the request keys. The query is lazy, so ToList has
            // to run inside the lock, while the list cannot change.
            lock (Backend.Requests)
                return Backend.Requests.Select(r => WebEnvelope.Open(WebUtility.UrlDecode(r.Content["data=".Length..]), PayloadCipher.RequestKeySet)!)
                    .Select(e => (e["route"].AsString, e["body"])).ToList();
        }

        public void Click(VisualElement e)
        {
            UIPanel.Instance.Layout();
            Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
            UIPanel.Instance.Click(e);
            Client.Host.Step(2);
        }

        /// <summary>Opens the row's mail and closes it again, unless asked to leave it open.</summary>
        public void Open(int row, bool close = true)
        {
            Click(Page.Rows[row].Row.Q<Button>("BU_Open")!);
            if (!close) return;
            Click(Page.MailPopup!.Panel!.Q<Button>("BU_CloseButton")!);
            Client.Host.StepSeconds(0.5f);
        }

        /// <summary>
        /// Needs a mail left open with close: false, because the button sits in the popup.
        /// </summary>
        public void Delete() => Click(Page.MailPopup!.Panel!.Q<Button>("BU_Delete")!);

        /// <summary>The marks sent, once as many as expected have arrived and a moment more has shown no others.</summary>
        public List<string> Marks(int expected)
        {
            // The extra one is the request that fetched the mailbox, skipped again below. The
            // second wait has a condition that stays false, so it runs its full 0.3 seconds and a
            // surplus mark has time to show up.
            Client.StepUntil(() => Requests().Count >= expected + 1);
            Client.Host.StepUntil(() => false, maxRealSeconds: 0.3);
            return Requests().Skip(1).Select(r => r.Route + " " + r.Body["mail_id"].AsString).ToList();
        }

        public bool NoMailShown => Page.PageRoot!.Q("VE_NoMail")!.Style.Display == DisplayStyle.Flex;

        public void Dispose()
        {
            Log.Dispose();
            Client.Dispose();
            Backend.Dispose();
        }
    }

    /// <summary>
    /// Three different cases: an id with an out-of-range is_read, no id with is_read as a string,
    /// and a well-formed mail that is read and important.
    /// </summary>
    private const string ThreeMails = """
        {"errors":[0],"mailbox":[
          {"mail_id":5,"sender_name":"Rud","subject":"Vijf","body":"<p>Hoi <script>x()</script> <a href=\"/les\">les</a></p>","is_important":0,"is_read":2,"timestamp":"2026-09-05 10:15:00"},
          {"sender_name":"Raziz","subject":"Zonder nummer","body":"<a href=\"https://nimbrel.invalid/tips\">tips</a>","is_read":"1","timestamp":"2026-09-03 15:00:00"},
          {"mail_id":6,"sender_name":"Rud","subject":"Zes","body":"Al gelezen","is_important":1,"is_read":1,"timestamp":"2026-09-01 08:30:00"}
        ]}
        """;

    [Fact]
    public void Rows_show_their_mail_and_a_mail_is_marked_read_once_and_only_when_it_has_an_id()
    {
        using var rig = new Rig(ThreeMails);
        Assert.Equal(3, rig.Page.Rows.Count);
        // Opening the page clears the badge from 4 to 0, even though two of the mails are still
        // unread.
        Assert.Equal(0, MailboxPage.UnreadMailCounter.NotifyCount);
        Assert.False(rig.NoMailShown);
        var first = rig.Page.Rows[0].Row;
        Assert.Equal(("Vijf", "Rud", "05-09-2026 10:15:00"), (first.Q<Label>("LA_Header")!.Text, first.Q<Label>("LA_Sender")!.Text, first.Q<Label>("LA_Date")!.Text));
        // "is_read" 2 and "1" are no read flags: both mails stay unread.
        Assert.Equal(new[] { false, false, true }, rig.Page.Rows.Select(r => r.Row.ClassListContains("read")).ToArray());
        Assert.Equal(new[] { false, false, true }, rig.Page.Rows.Select(r => r.Row.ClassListContains("important")).ToArray());
        Assert.Contains(rig.Log.Entries, e => e.Text == "MailData could not be initialized with an invalid 'is_read'");
        Assert.Contains(rig.Log.Entries, e => e.Text == "MailData could not be initialized with a non-number 'is_read'");

        // Four openings may lead to one request: row 2 is read already, row 1 has no id to send,
        // and the second opening of row 0 finds it read.
        rig.Open(2); // already read
        rig.Open(1); // no id: read here only
        Assert.True(rig.Page.Rows[1].Row.ClassListContains("read"));
        rig.Open(0);
        rig.Open(0);
        Assert.Equal(new[] { "setmailasread 5" }, rig.Marks(1));

        // The script shows as text; the relative link is no link, the absolute one is.
        var body = rig.Page.MailPopup!.Panel!.Q<RichTextLabel>("LA_Body")!;
        Assert.Contains("<script>x()</script>", RichTextParser.Parse(body.Text).PlainText.Replace("\u2060", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Empty(body.Links);
        rig.Open(1, close: false);
        Assert.Equal("https://nimbrel.invalid/tips", Assert.Single(body.Links).Id);
    }

    /// <summary>
    /// The popup is reused, so a handler left over from the first mail would delete that one too.
    /// One delete request and the two remaining rows rule this out. The requests are sorted because
    /// their order is not part of the test.
    /// </summary>
    [Fact]
    public void Two_mails_opened_leave_one_delete_handler_and_a_mail_without_id_is_deleted_with_minus_one()
    {
        using var rig = new Rig(ThreeMails);
        rig.Open(0);
        rig.Open(1, close: false);
        rig.Delete();
        Assert.Equal(new[] { "Vijf", "Zes" }, rig.Page.Rows.Select(r => r.Mail.Subject).ToArray());
        Assert.Equal(new[] { "setmailasdeleted -1", "setmailasread 5" }, rig.Marks(2).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void An_empty_mailbox_shows_no_mail_and_clears_the_badge_and_so_does_deleting_the_last_row()
    {
        // The block disposes this rig before the next one is built, as both work on the same
        // static unread counter.
        using (var rig = new Rig("{\"errors\":[0],\"mailbox\":[]}"))
        {
            Assert.True(rig.NoMailShown);
            Assert.Equal(0, MailboxPage.UnreadMailCounter.NotifyCount);
            // Each showing raises the event the daily mailbox mission counts.
            int opened = 0;
            // Added after the page was first shown, so hiding it and showing it again must give
            // exactly one event.
            rig.Page.m_OnMailboxOpenEvent!.AddListener(_ => opened++);
            rig.Page.Show(false);
            rig.Page.Show(true);
            Assert.Equal(1, opened);
            Assert.Equal("ev_open_mailbox", rig.Page.m_OnMailboxOpenEvent.Name);
        }
        using var one = new Rig("{\"errors\":[0],\"mailbox\":[{\"mail_id\":9,\"subject\":\"Laatste\"}]}");
        Assert.False(one.NoMailShown);
        one.Open(0, close: false);
        one.Delete();
        Assert.Empty(one.Page.Rows);
        Assert.True(one.NoMailShown);
    }

    /// <summary>
    /// An error code counts the same in an "errors" array and as a bare "error"; the other two
    /// replies report success but have no mailbox, or one that is an object. The counter must stay
    /// at 2, as a failed fetch says nothing about unread mail.
    /// </summary>
    [Theory]
    [InlineData("{\"errors\":[3]}", "Getting mailbox data failed with error code: NotLoggedIn (3)")]
    [InlineData("{\"error\":3}", "Getting mailbox data failed with error code: NotLoggedIn (3)")]
    [InlineData("{\"errors\":[0]}", "Getting mailbox data failed: no 'mailbox' node found in the reponse.")]
    [InlineData("{\"errors\":[0],\"mailbox\":{}}", "Getting mailbox data failed: 'mailbox' node is not an array")]
    public void A_failed_or_malformed_reply_only_logs_and_keeps_the_counter(string reply, string message)
    {
        using var rig = new Rig(reply, unread: 2);
        Assert.Contains(rig.Log.Entries, e => e.Text == message);
        Assert.Empty(rig.Page.Rows);
        Assert.False(rig.NoMailShown);
        Assert.Equal(2, MailboxPage.UnreadMailCounter.NotifyCount);
    }
}
