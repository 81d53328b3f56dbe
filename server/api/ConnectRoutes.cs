using Protocol.Envelope;
using Protocol.Json;
using Protocol.Platform;
using Protocol.Routes.Game;

namespace Nimbrel.Server.Api;

/// <summary>
/// The start-up's connects: regions (tenants) with their content addresses, languages, the localization mode and
/// the minimum version; then and the tenant's class-quest switches. All from the seed file.
/// </summary>
public static class ConnectRoutes
{
    public static void AddTo(RouteTable table, string? seedPath)
    {
        var seed = LoadSeed(seedPath);
        table.Add(APIEndPoints.InitialConnect, RouteAccess.Public, c => InitialConnectReply(seed, TenantOf(c.BaseAddress)));
        table.Add(APIEndPoints.InitialConnectTenant, RouteAccess.Public, _ =>
        {
            var reply = WebEnvelope.Reply();
            reply["classquests"] = seed["classquests"].IsArray ? seed["classquests"].DeepCopy() : JsonNode.NewArray();
            return reply;
        });
    }

    /// <summary>The seed file as an object; an empty object when it is absent or unreadable.</summary>
    internal static JsonNode LoadSeed(string? path)
    {
        path ??= ContentDirectory.Resolve(Seed.DefaultPath);
        var seed = path != null && File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) : null;
        return seed is { IsObject: true } ? seed : JsonNode.NewObject();
    }

    /// <summary>The tenant a request was addressed to: the first label of a host name such as "utrecht.localhost".</summary>
    public static string TenantOf(string baseAddress)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) || uri.HostNameType != UriHostNameType.Dns) return "";
        int dot = uri.Host.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 ? uri.Host[..dot] : "";
    }

    /// <summary>
    /// The client takes the first region as its tenant: a tenant's own server names its own region first, so a
    /// region picked in the account menu stays picked after the reload; the main address keeps the seed's order.
    /// </summary>
    private static JsonNode InitialConnectReply(JsonNode seed, string tenant)
    {
        var reply = WebEnvelope.Reply();
        var regions = JsonNode.NewArray();
        if (seed["regions"].IsArray)
        {
            var own = seed["regions"].FirstOrDefault(r => string.Equals(r["id"].AsString, tenant, StringComparison.OrdinalIgnoreCase));
            if (own != null) regions.Add(own.DeepCopy());
            foreach (var region in seed["regions"]) if (!ReferenceEquals(region, own)) regions.Add(region.DeepCopy());
        }
        reply["regions"] = regions;
        reply["languages"] = seed["languages"].IsObject ? seed["languages"].DeepCopy() : JsonNode.NewObject();
        reply["get_wip_localization"] = seed["get_wip_localization"].AsInt;
        reply["minimum_version_required"] = seed["minimum_version_required"].AsString;
        return reply;
    }
}
