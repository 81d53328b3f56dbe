/*
 * Checks how MailData fills its fields from one JSON node. Well-typed values are taken over, a
 * value of the wrong type leaves the default and logs an Info message, and an absent key leaves
 * the default without logging. The tests that look at messages open the log capture before
 * constructing the mail, because the messages are written during construction.
 */
using Engine.Runtime;
using Nimbrel.UI;
using Protocol.Json;

namespace Nimbrel.Tests.Screens;

public class MailDataTests
{
    [Fact]
    public void A_well_typed_mail_is_read_whole_and_its_html_becomes_rich_text()
    {
        // The two flags travel as the numbers 1 and 0, not as JSON booleans. In the texts the
        // strong tag turns into a b tag, while the p wrapper disappears.
        var mail = new MailData(JsonNode.Parse("{\"mail_id\":7,\"sender_name\":\"Rud\",\"subject\":\"<strong>Hoi</strong>\",\"body\":\"<p>Lees dit</p>\","
            + "\"is_important\":1,\"is_read\":0,\"timestamp\":\"2026-03-04 05:06:07\"}"));
        Assert.Equal(7, mail.MailID);
        Assert.Equal("Rud", mail.SenderName);
        Assert.Equal("<b>Hoi</b>", mail.Subject);
        Assert.Equal("Lees dit", mail.Body);
        Assert.True(mail.IsImportant);
        Assert.False(mail.IsRead);
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), mail.Timestamp);
    }

    /// <summary>
    /// Each row breaks one value only. The last two rows pass no object at all, so the constructor
    /// has to survive an array and a null node with its defaults intact.
    /// </summary>
    [Theory]
    [InlineData("{\"is_read\":2}", "MailData could not be initialized with an invalid 'is_read'")]
    [InlineData("{\"is_read\":\"1\"}", "MailData could not be initialized with a non-number 'is_read'")]
    [InlineData("{\"is_important\":5}", "MailData could not be initialized with an invalid 'is_important'")]
    [InlineData("{\"mail_id\":\"3\"}", "MailData could not be initialized with a non-number 'mail_id'")]
    [InlineData("{\"sender_name\":4}", "MailData could not be initialized with a non-string 'sender_name'")]
    [InlineData("{\"subject\":null}", "MailData could not be initialized with a non-string 'subject'")]
    [InlineData("{\"body\":[]}", "MailData could not be initialized with a non-string 'body'")]
    [InlineData("{\"timestamp\":12}", "MailData could not be initialized with a non-string 'timestamp'")]
    [InlineData("{\"timestamp\":\"gisteren\"}", "MailData could not be initialized with an invalid formatted 'timestamp'")]
    [InlineData("[1]", "Constructing mail data failed: data isn't an 'object'")]
    [InlineData("null", "Constructing mail data failed: data is null")]
    public void A_value_of_the_wrong_type_keeps_its_default_and_is_logged(string json, string message)
    {
        using var log = Log.Capture();
        var mail = new MailData(JsonNode.Parse(json));
        Assert.Contains(log.Entries, e => e.Text == message && e.Level == LogLevel.Info);
        Assert.Equal(-1, mail.MailID);
        Assert.False(mail.IsRead);
        Assert.False(mail.IsImportant);
        Assert.Equal("", mail.Subject);
        // A string that is no date, such as "gisteren", leaves the same default as a number does.
        Assert.Equal(DateTime.MinValue, mail.Timestamp);
    }

    [Fact]
    public void Absent_keys_keep_their_defaults_silently()
    {
        using var log = Log.Capture();
        var mail = new MailData(JsonNode.Parse("{}"));
        Assert.Equal(-1, mail.MailID);
        Assert.Empty(log.Entries);
    }
}
