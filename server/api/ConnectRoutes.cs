using Engine.Json;
using Engine.Platform;
using Quillon.WebAPI;

namespace Nimbrel.Server.Api;

/// <summary>
/// The start-up's connects: regions (tenants) with their content addresses, languages, the localization mode and
/// the minimum version; then the tenant's class-quest switches; and the promotional events. All from the seed file.
/// </summary>
public static class ConnectRoutes
{
    public const string InitialConnect = "initialconnect";
    public const string InitialConnectTenant = "initialconnectTenant";
    public const string GetPromoEventData = "get_promoevent_data";

    public static void AddTo(RouteTable table, string? seedPath)
    {
        var seed = LoadSeed(seedPath);
        table.Add(InitialConnect, RouteAccess.Public, _ => InitialConnectReply(seed));
        table.Add(InitialConnectTenant, RouteAccess.Public, _ =>
        {
            var reply = WebEnvelope.Reply();
            reply["classquests"] = seed["classquests"].IsArray ? seed["classquests"].DeepCopy() : JsonNode.NewArray();
            return reply;
        });
        table.Add(GetPromoEventData, RouteAccess.Token, _ =>
        {
            var reply = WebEnvelope.Reply();
            reply["promo_events"] = seed["promo_events"].IsArray ? seed["promo_events"].DeepCopy() : JsonNode.NewArray();
            return reply;
        });
    }

    private static JsonNode LoadSeed(string? path)
    {
        path ??= ContentDirectory.Resolve(Seed.DefaultPath);
        var seed = path != null && File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) : null;
        return seed is { IsObject: true } ? seed : JsonNode.NewObject();
    }

    private static JsonNode InitialConnectReply(JsonNode seed)
    {
        var reply = WebEnvelope.Reply();
        reply["regions"] = seed["regions"].IsArray ? seed["regions"].DeepCopy() : JsonNode.NewArray();
        reply["languages"] = seed["languages"].IsObject ? seed["languages"].DeepCopy() : JsonNode.NewObject();
        reply["get_wip_localization"] = seed["get_wip_localization"].AsInt;
        reply["minimum_version_required"] = seed["minimum_version_required"].AsString;
        return reply;
    }
}
