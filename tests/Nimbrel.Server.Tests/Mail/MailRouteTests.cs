/*
 * Checks the mailbox routes end to end against a server started with demo data. Login trades a
 * demo account's name and password for a token, and Call wraps a route, a token, a language and
 * body fields into an envelope and returns the opened reply. The tests then compare what two
 * accounts see before and after one of them marks and deletes mails. Set-up runs again for each
 * test, so the marks and deletions of one don't disturb the counts of the other.
 */
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;
using FrameworkRoutes = Protocol.Routes.Framework.APIEndPoints;
using GameRoutes = Protocol.Routes.Game.APIEndPoints;

namespace Nimbrel.Server.Tests.Mail;

/// <summary>The seeded mailbox over the real server: each account reads, marks and deletes only its own mails.</summary>
public sealed class MailRouteTests : IAsyncLifetime
{
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-mail-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Used for its request helpers only: the calls go to the address of m_Server, which holds the
    /// seeded mails.
    /// </summary>
    private readonly ServerFixture m_Client = new();
    private NimbrelServer m_Server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_Directory);
        await m_Client.InitializeAsync();
        m_Server = await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Directory, "server.db"), SeedDemo = true, PasswordIterations = 1000, MinimumLogLevel = LogLevel.Warning,
        });
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before the directory with its database is deleted. An IOException
        // there only leaves temporary files behind.
        await m_Server.DisposeAsync();
        await m_Client.DisposeAsync();
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The language is written into the body after the envelope is built, so it replaces a
    /// "language" field passed in body. A null token sends the request as not logged in, which is
    /// how Login uses it.
    /// </summary>
    private async Task<JsonNode> Call(string route, string? token, string language = "nl", params (string Key, string? Value)[] body)
    {
        var envelope = ServerFixture.Envelope(route, body);
        envelope["body"]["language"] = language;
        var (_, reply) = await m_Client.PostToAsync(m_Server.Address, envelope, token);
        return reply!;
    }

    private async Task<string> Login(string name, string password) =>
        (await Call(FrameworkRoutes.Login, null, "nl", ("username", name), ("password", password)))["token"].AsString;

    [Fact]
    public async Task The_seeded_mails_come_in_the_players_language_with_their_flags_and_an_invariant_timestamp()
    {
        string token = await Login("Speler Demo", "Demo2026Speler");
        var nl = (await Call(GameRoutes.GetMailbox, token))["mailbox"];
        Assert.Equal(3, nl.Count);
        Assert.Equal("Tip: een sterk wachtwoord", nl[0]["subject"].AsString); // newest first
        Assert.Contains("<strong>", nl[0]["body"].AsString, StringComparison.Ordinal);
        Assert.Contains("<a href=", nl[0]["body"].AsString, StringComparison.Ordinal);
        // Both lists follow the mailbox order, newest first: the middle mail is already read and
        // the oldest is the important one.
        Assert.Equal(new[] { 0, 1, 0 }, nl.Select(m => m["is_read"].AsInt).ToArray());
        Assert.Equal(new[] { 0, 0, 1 }, nl.Select(m => m["is_important"].AsInt).ToArray());
        Assert.Equal("2026-09-05 10:15:00", nl[0]["timestamp"].AsString);

        // The same token now gives English subjects, so the language is taken from each request
        // and not fixed at login.
        var en = (await Call(GameRoutes.GetMailbox, token, "en_GB"))["mailbox"];
        Assert.Equal("Tip: a strong password", en[0]["subject"].AsString);
        // A language without texts of its own reads the Dutch ones.
        Assert.Equal("Tip: een sterk wachtwoord", (await Call(GameRoutes.GetMailbox, token, "fr"))["mailbox"][0]["subject"].AsString);
    }

    [Fact]
    public async Task Read_and_deleted_mails_stay_so_and_another_accounts_token_neither_reads_nor_marks_them()
    {
        string student = await Login("Speler Demo", "Demo2026Speler");
        string other = await Login("Speelster Demo", "Demo2026Speelster");
        var mails = (await Call(GameRoutes.GetMailbox, student))["mailbox"];
        // The id travels as text in the body, so it is formatted with the invariant culture to be
        // the same on every machine.
        string first = mails[0]["mail_id"].AsLong.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string last = mails[2]["mail_id"].AsLong.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The other account's token: refused, and nothing changes for the student.
        Assert.Equal(new[] { 4 }, ServerFixture.Errors(await Call(GameRoutes.SetMailboxRead, other, "nl", ("mail_id", first))));
        // Error 4 is the answer for a mail that isn't in the caller's mailbox. The same two ids
        // are used again below with the owner's token and must then succeed, which shows that
        // these attempts changed nothing.
        Assert.Equal(new[] { 4 }, ServerFixture.Errors(await Call(GameRoutes.DeleteMailFromMailbox, other, "nl", ("mail_id", last))));
        var otherIds = (await Call(GameRoutes.GetMailbox, other))["mailbox"].Select(m => m["mail_id"].AsLong).ToArray();
        Assert.DoesNotContain(mails[0]["mail_id"].AsLong, otherIds);

        // A list holding a single 0 means success.
        Assert.Equal(new[] { 0 }, ServerFixture.Errors(await Call(GameRoutes.SetMailboxRead, student, "nl", ("mail_id", first))));
        Assert.Equal(new[] { 0 }, ServerFixture.Errors(await Call(GameRoutes.DeleteMailFromMailbox, student, "nl", ("mail_id", last))));
        var after = (await Call(GameRoutes.GetMailbox, student))["mailbox"];
        // Three seeded mails less the deleted one. The deleted mail was the oldest, so the one
        // marked as read is still at index 0.
        Assert.Equal(2, after.Count);
        Assert.Equal(1, after[0]["is_read"].AsInt);
        // Both accounts start with three mails, so a deletion that reached across accounts would
        // leave two here.
        Assert.Equal(3, (await Call(GameRoutes.GetMailbox, other))["mailbox"].Count);
        // The student marked the newest mail, the one about passwords. Had that mark reached the
        // other account, a read mail with another subject would turn up here.
        Assert.All((await Call(GameRoutes.GetMailbox, other))["mailbox"].Where(m => m["is_read"].AsInt == 1), m => Assert.Equal("Je eerste schild", m["subject"].AsString));

        // Deleted once is deleted; an id that is no number is invalid data.
        Assert.Equal(new[] { 4 }, ServerFixture.Errors(await Call(GameRoutes.DeleteMailFromMailbox, student, "nl", ("mail_id", last))));
        // Error 301 and not 4: a negative id is rejected as a value before it counts as a mail
        // that can't be found.
        Assert.Equal(new[] { 301 }, ServerFixture.Errors(await Call(GameRoutes.SetMailboxRead, student, "nl", ("mail_id", "-1"))));
        // Starts with a valid digit, but the whole value has to be a number. Reading just the
        // leading 1 would not give 301.
        Assert.Equal(new[] { 301 }, ServerFixture.Errors(await Call(GameRoutes.SetMailboxRead, student, "nl", ("mail_id", "1 OR 1=1"))));

        // Without a token: not logged in.
        Assert.Equal(new[] { 3 }, ServerFixture.Errors(await Call(GameRoutes.GetMailbox, new string('x', 60))));
    }
}
