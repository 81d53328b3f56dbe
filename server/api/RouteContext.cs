using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;
using Protocol.Json;

namespace Nimbrel.Server.Api;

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

    /// <summary>The address the request came in on, without a trailing "/" (for links in replies).</summary>
    public string BaseAddress { get; init; } = "";

    public IServerRepository Repository => Services.Repository;

    /// <summary>A body field as text ("" when absent or null).</summary>
    public string Field(string key) => Body[key].AsString;

    public bool HasField(string key) => Body.ContainsKey(key) && !Body[key].IsNull;
}
