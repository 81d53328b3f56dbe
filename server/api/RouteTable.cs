using Engine.Json;
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;

namespace Nimbrel.Server.Api;

/// <summary>Whether a route needs a valid bearer token (sent to "oauthcall").</summary>
public enum RouteAccess { Public, Token }

public delegate JsonNode RouteHandler(RouteContext context);

public sealed record RouteEntry(string Name, RouteAccess Access, RouteHandler Handler, int MaxFieldLength);

/// <summary>The server's routes by name. Feature modules add theirs at start-up.</summary>
public sealed class RouteTable
{
    public const int DefaultMaxFieldLength = 4096;

    private readonly Dictionary<string, RouteEntry> m_Routes = new(StringComparer.Ordinal);

    public void Add(string name, RouteAccess access, RouteHandler handler, int maxFieldLength = DefaultMaxFieldLength)
    {
        m_Routes[name] = new RouteEntry(name, access, handler, maxFieldLength);
    }

    public RouteEntry? Find(string name) => m_Routes.TryGetValue(name, out var e) ? e : null;

    public IEnumerable<string> Names => m_Routes.Keys;
}
