/*
 * Serves the mailbox over three token routes that list the caller's mails or mark one of them. The
 * account id comes from the request context, and the body supplies only a language or a mail id.
 * The repository receives both together, so ownership is decided by its lookup and not by a check
 * here.
 */
using System.Globalization;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Validation;

namespace Nimbrel.Server.Api;

/// <summary>The mailbox: the token's account reads, marks and deletes its own mails only.</summary>
public static class MailRoutes
{
    public const string TimestampFormat = "yyyy-MM-dd HH:mm:ss";
    /// <summary>
    /// long.MaxValue has 19 digits, so 20 characters leave room for any id that Mark accepts.
    /// </summary>
    private const int MaxIdLength = 20;

    public static void AddTo(RouteTable table)
    {
        table.Add(APIEndPoints.GetMailbox, RouteAccess.Token, GetMailbox);
        table.Add(APIEndPoints.SetMailboxRead, RouteAccess.Token, c => Mark(c, read: true), MaxIdLength);
        table.Add(APIEndPoints.DeleteMailFromMailbox, RouteAccess.Token, c => Mark(c, read: false), MaxIdLength);
    }

    private static JsonNode GetMailbox(RouteContext c)
    {
        var mailbox = JsonNode.NewArray();
        foreach (var mail in c.Repository.MailsOf(c.Account!.Id, LanguageOf(c.Field("language"))))
        {
            var m = JsonNode.NewObject();
            m["mail_id"] = mail.Id;
            m["sender_name"] = mail.SenderName;
            // Needs at least one text per mail, with the one to show in first place, because the
            // other entries are ignored.
            m["subject"] = mail.Texts[0].Subject;
            m["body"] = mail.Texts[0].Body;
            m["is_important"] = mail.IsImportant ? 1 : 0;
            m["is_read"] = mail.IsRead ? 1 : 0;
            m["timestamp"] = mail.SentAtUtc.ToString(TimestampFormat, CultureInfo.InvariantCulture);
            mailbox.Add(m);
        }
        var reply = WebEnvelope.Reply();
        reply["mailbox"] = mailbox;
        return reply;
    }

    // "nl_NL" and "nl" read the Dutch texts.
    private static string LanguageOf(string language)
    {
        // Cuts only after a non-empty prefix: "nl_NL" gives "nl", while "_NL" stays whole as "_nl"
        // and "" stays "".
        int cut = language.AsSpan().IndexOfAny('_', '-');
        return (cut > 0 ? language[..cut] : language).ToLowerInvariant();
    }

    private static JsonNode Mark(RouteContext c, bool read)
    {
        // Unreadable, zero or negative ids end here, before storage is asked.
        if (!IntegerField.TryParse(c.Field("mail_id"), 1, long.MaxValue, out long id)) return WebEnvelope.Reply(WebAPIErrorCode.InvalidData);
        long account = c.Account!.Id;
        bool done = read ? c.Repository.SetMailRead(account, id) : c.Repository.SetMailDeleted(account, id);
        // Another account's mail is answered as one that does not exist.
        return done ? WebEnvelope.Reply() : WebEnvelope.Reply(WebAPIErrorCode.DataNotFound);
    }
}
