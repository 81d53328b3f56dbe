using System.Text.RegularExpressions;
using Engine.Runtime;
using Protocol.Json;

namespace Engine.Platform;

/// <summary>
/// The crash-reporting client of a world: scope tags, a trail of breadcrumbs, captured messages and exceptions with
/// their event ids, and user feedback on the last event. Error-level log entries (and so the exceptions the engine
/// catches in callbacks, routines and timers) become reports.
/// </summary>
public sealed partial class CrashReportClient : ILogSink
{
    public const string Redacted = "[Filtered]";

    private static readonly WorldLocal<Holder> s_Current = new(() => new Holder());

    private sealed class Holder
    {
        public CrashReportClient? Client;
    }

    private readonly CrashReportOptions m_Options;
    private readonly Dictionary<string, string> m_Tags = new(StringComparer.Ordinal);
    private readonly Queue<Breadcrumb> m_Breadcrumbs = new();
    private readonly object m_Lock = new();
    private CrashReportEvent? m_LastEvent;
    private bool m_Writing;

    private CrashReportClient(CrashReportOptions options) => m_Options = options;

    /// <summary>The client of the current world, or none before <see cref="Init"/>.</summary>
    public static CrashReportClient? Current => s_Current.ValueOrNull?.Client;

    /// <summary>Starts the world's client once; later calls answer the running one.</summary>
    public static CrashReportClient Init(Action<CrashReportOptions>? configure = null)
    {
        var holder = s_Current.Value;
        if (holder.Client != null) return holder.Client;
        var options = new CrashReportOptions();
        configure?.Invoke(options);
        var client = new CrashReportClient(options);
        holder.Client = client;
        Log.AddWorldSink(client);
        return client;
    }

    public string? LastEventId { get { lock (m_Lock) return m_LastEvent?.EventId; } }

    public IReadOnlyDictionary<string, string> Tags { get { lock (m_Lock) return new Dictionary<string, string>(m_Tags); } }

    public IReadOnlyList<Breadcrumb> Breadcrumbs { get { lock (m_Lock) return m_Breadcrumbs.ToArray(); } }

    public void SetTag(string key, string value) { lock (m_Lock) m_Tags[key] = value; }

    public void AddBreadcrumb(string message, string category = "default", string level = "info")
    {
        lock (m_Lock)
        {
            m_Breadcrumbs.Enqueue(new Breadcrumb(DateTime.UtcNow, message, category, level));
            while (m_Breadcrumbs.Count > Math.Max(m_Options.MaxBreadcrumbs, 0)) m_Breadcrumbs.Dequeue();
        }
    }

    /// <summary>Reports a message; answers its event id, or none when the filter dropped it.</summary>
    public string? CaptureMessage(string message, string level = "info") => Capture(message, null, level);

    public string? CaptureException(Exception exception, string level = "error") => Capture(null, exception, level);

    /// <summary>Joins the player's words to the last event's report.</summary>
    public void CaptureUserFeedback(string name, string email, string comments)
    {
        CrashReportEvent? last;
        lock (m_Lock) last = m_LastEvent;
        if (last == null) return;
        last.Feedback.Add(new UserFeedback(name ?? "", email ?? "", comments ?? ""));
        WriteReport(last);
    }

    /// <summary>Error entries of the world's log become reports.</summary>
    public void Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Error || m_Writing) return;
        Capture(entry.Exception == null ? entry.Text : null, entry.Exception, "error", entry.Exception == null ? null : entry.Text);
    }

    private string? Capture(string? message, Exception? exception, string level, string? context = null)
    {
        CrashReportEvent e;
        lock (m_Lock)
        {
            e = new CrashReportEvent
            {
                Level = level, Message = message ?? context, Exception = exception,
                Tags = new Dictionary<string, string>(m_Tags, StringComparer.Ordinal), Breadcrumbs = m_Breadcrumbs.ToList(),
            };
        }
        var sent = m_Options.BeforeSend == null ? e : m_Options.BeforeSend(e);
        if (sent == null) return null;
        lock (m_Lock) m_LastEvent = sent;
        WriteReport(sent);
        return sent.EventId;
    }

    private void WriteReport(CrashReportEvent e)
    {
        // A failing sink logs, and that log must not come back here as another report.
        if (m_Writing) return;
        m_Writing = true;
        try
        {
            m_Options.Sink.Write(e.EventId, Scrub(ToJson(e).ToString()));
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning("A crash report could not be written: " + x.Message);
        }
        finally
        {
            m_Writing = false;
        }
    }

    private static JsonNode ToJson(CrashReportEvent e)
    {
        var node = JsonNode.NewObject();
        node["event_id"] = e.EventId;
        node["timestamp"] = e.Timestamp.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        node["level"] = e.Level;
        node["platform"] = "csharp";
        node["release"] = Application.Version;
        if (e.ServerName != null) node["server_name"] = e.ServerName;
        if (e.Message != null) node["message"] = e.Message;
        if (e.Exception != null)
        {
            var x = JsonNode.NewObject();
            x["type"] = e.Exception.GetType().FullName ?? e.Exception.GetType().Name;
            x["value"] = e.Exception.Message;
            x["stacktrace"] = e.Exception.StackTrace ?? "";
            node["exception"] = x;
        }
        var tags = JsonNode.NewObject();
        foreach (var (k, v) in e.Tags) tags[k] = v;
        node["tags"] = tags;
        var crumbs = JsonNode.NewArray();
        foreach (var b in e.Breadcrumbs)
        {
            var c = JsonNode.NewObject();
            c["timestamp"] = b.Timestamp.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
            c["category"] = b.Category;
            c["level"] = b.Level;
            c["message"] = b.Message;
            crumbs.Add(c);
        }
        node["breadcrumbs"] = crumbs;
        if (e.Feedback.Count > 0)
        {
            var feedback = JsonNode.NewArray();
            foreach (var f in e.Feedback)
            {
                var o = JsonNode.NewObject();
                o["name"] = f.Name;
                o["email"] = f.Email;
                o["comments"] = f.Comments;
                feedback.Add(o);
            }
            node["user_feedback"] = feedback;
        }
        return node;
    }

    [GeneratedRegex(@"(?i)(bearer\s+)[A-Za-z0-9\-._~+/=]+")]
    private static partial Regex BearerPattern();

    /// <summary>The report text without any secret, nor any bearer credential however it got in.</summary>
    private string Scrub(string report)
    {
        report = BearerPattern().Replace(report, "$1" + Redacted);
        if (m_Options.Secrets?.Invoke() is not { } secrets) return report;
        foreach (string? secret in secrets)
        {
            if (string.IsNullOrEmpty(secret) || secret.Length < 4) continue;
            report = report.Replace(secret, Redacted, StringComparison.Ordinal);
            // The report is JSON: a secret with characters JSON escapes appears escaped.
            string escaped = JsonNode.From(secret).ToString().Trim('"');
            if (escaped != secret) report = report.Replace(escaped, Redacted, StringComparison.Ordinal);
        }
        return report;
    }
}
