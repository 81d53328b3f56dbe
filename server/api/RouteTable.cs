/*
 * Maps case-sensitive route names to entries, keeping both kinds of handler in the text-writing
 * form.
 */
using Protocol.Json;

namespace Nimbrel.Server.Api;

public delegate JsonNode RouteHandler(RouteContext context);

/// <summary>The server's routes by name. Feature modules add theirs at start-up.</summary>
public sealed class RouteTable
{
    public const int DefaultMaxFieldLength = 4096;

    private readonly Dictionary<string, RouteEntry> m_Routes = new(StringComparer.Ordinal);

    public void Add(string name, RouteAccess access, RouteHandler handler, int maxFieldLength = DefaultMaxFieldLength)
    {
        // Wraps the node handler so that its result is appended to the reply as JSON text, which
        // lets callers of Find treat all entries alike. Adding a name again replaces the earlier
        // entry.
        m_Routes[name] = new RouteEntry(name, access, (c, reply) => JsonWriter.Write(handler(c), reply), maxFieldLength);
    }

    public void AddText(string name, RouteAccess access, TextRouteHandler handler, int maxFieldLength = DefaultMaxFieldLength)
    {
        m_Routes[name] = new RouteEntry(name, access, handler, maxFieldLength);
    }

    public RouteEntry? Find(string name) => m_Routes.TryGetValue(name, out var e) ? e : null;

    public IEnumerable<string> Names => m_Routes.Keys;
}
