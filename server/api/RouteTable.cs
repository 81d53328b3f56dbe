using Engine.Json;
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;

namespace Nimbrel.Server.Api;

/// <summary>Whether a route needs a valid bearer token (sent to "oauthcall").</summary>
public enum RouteAccess { Public, Token }

/// <summary>What a route handler sees of one request.</summary>
public sealed class RouteContext
{
    public required string Route { get; init; }

    /// <summary>The envelope's "body" object (every value a string); an empty object when none was sent.</summary>
    public required JsonNode Body { get; init; }

    public bool HasBody { get; init; }

    /// <summary>The account of the bearer token; none on "call".</summary>
    public AccountRecord? Account { get; init; }

    /// <summary>The bearer token itself (it goes back in replies that carry the player data).</summary>
    public string? Token { get; init; }

    public string? TokenHash => Token is null ? null : AccessTokens.HashOf(Token);

    public required ServerServices Services { get; init; }

    public IServerRepository Repository => Services.Repository;

    /// <summary>A body field as text ("" when absent or null).</summary>
    public string Field(string key) => Body[key].AsString;

    public bool HasField(string key) => Body.ContainsKey(key) && !Body[key].IsNull;
}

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

/// <summary>What handlers share: storage, hashing, the log.</summary>
public sealed class ServerServices
{
    public required IServerRepository Repository { get; init; }
    public required PasswordHasher Hasher { get; init; }
    public required ILogger Log { get; init; }
}
