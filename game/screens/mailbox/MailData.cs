/*
 * Turns one JSON node into a mail whose fields, apart from the read mark, cannot be set from
 * outside. The constructor rejects a missing, null or non-object node first, then reads key by
 * key, mostly through ReadString and ReadFlag, so that one bad value costs only its own field. The
 * caller gets no failure signal: a rejected node still yields a MailData, holding the defaults.
 */
using System.Globalization;
using Protocol.Json;

namespace Nimbrel.UI;

/// <summary>
/// One mail of the backend's mailbox reply. Each key must have its own JSON type; a value of another type keeps
/// the default and is logged. Subject and body arrive as HTML and are kept as label rich text.
/// </summary>
public sealed class MailData
{
    /// <summary>
    /// Remains -1 when the node is rejected or has no numeric 'mail_id'.
    /// </summary>
    private int m_MailID = -1;
    private string m_SenderName = "";
    private string m_Subject = "";
    private string m_Body = "";
    private bool m_IsImportant;
    private bool m_IsRead;
    private DateTime m_Timestamp = DateTime.MinValue;

    public int MailID => m_MailID;
    public string SenderName => m_SenderName;
    public string Subject => m_Subject;
    public string Body => m_Body;
    public bool IsImportant => m_IsImportant;
    /// <summary>
    /// Setting this changes only the object in memory.
    /// </summary>
    public bool IsRead { get => m_IsRead; set => m_IsRead = value; }
    public DateTime Timestamp => m_Timestamp;

    public MailData(JsonNode? json)
    {
        if (json is null || !json.Exists || json.IsNull)
        {
            Log.Info("Constructing mail data failed: data is null");
            return;
        }
        if (!json.IsObject)
        {
            Log.Info("Constructing mail data failed: data isn't an 'object'");
            return;
        }
        if (json.ContainsKey("mail_id"))
        {
            var id = json["mail_id"];
            if (id.IsNumber) m_MailID = id.AsInt;
            else Log.Info("MailData could not be initialized with a non-number 'mail_id'");
        }
        m_SenderName = ReadString(json, "sender_name", m_SenderName, html: false);
        m_Subject = ReadString(json, "subject", m_Subject, html: true);
        m_Body = ReadString(json, "body", m_Body, html: true);
        m_IsImportant = ReadFlag(json, "is_important", m_IsImportant);
        m_IsRead = ReadFlag(json, "is_read", m_IsRead);
        if (json.ContainsKey("timestamp"))
        {
            // The invariant culture makes the result independent of the device's language: a
            // leading 02/03 means 3 February everywhere. Text with a zone offset is converted to
            // local time.
            var stamp = json["timestamp"];
            if (!stamp.IsString) Log.Info("MailData could not be initialized with a non-string 'timestamp'");
            else if (DateTime.TryParse(stamp.AsString, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) m_Timestamp = parsed;
            else Log.Info("MailData could not be initialized with an invalid formatted 'timestamp'");
        }
    }

    /// <summary>
    /// An absent key gives the fallback silently, while a wrong type is logged as well.
    /// </summary>
    private static string ReadString(JsonNode json, string key, string fallback, bool html)
    {
        if (!json.ContainsKey(key)) return fallback;
        var value = json[key];
        if (!value.IsString)
        {
            Log.Info("MailData could not be initialized with a non-string '" + key + "'");
            return fallback;
        }
        return html ? Quillon.Utilities.UtilityMethods.ConvertMailHTMLToRichText(value.AsString) : value.AsString;
    }

    /// <summary>
    /// Flags travel as numbers: 1 is true and 0 is false. A JSON true is not a number, so it is
    /// logged and the fallback stays.
    /// </summary>
    private static bool ReadFlag(JsonNode json, string key, bool fallback)
    {
        if (!json.ContainsKey(key)) return fallback;
        var value = json[key];
        if (!value.IsNumber)
        {
            Log.Info("MailData could not be initialized with a non-number '" + key + "'");
            return fallback;
        }
        // Compared as a double so that 0.5 is rejected like 2, not cut down to 0.
        double d = value.AsDouble;
        if (d != 0 && d != 1)
        {
            Log.Info("MailData could not be initialized with an invalid '" + key + "'");
            return fallback;
        }
        return d == 1;
    }
}
