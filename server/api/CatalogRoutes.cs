using Engine.Json;
using Engine.Platform;
using Microsoft.Extensions.Logging;
using Quillon.WebAPI;

namespace Nimbrel.Server.Api;

/// <summary>"getdivisions" (the municipality search) and the catalog part of "initialconnect".</summary>
public static class CatalogRoutes
{
    public const string GetDivisions = "getdivisions";
    public const string InitialConnect = "initialconnect";

    public static void AddTo(RouteTable table, CatalogSeed seed)
    {
        table.Add(GetDivisions, RouteAccess.Public, c => Divisions(c, seed), CatalogSeed.MaxQueryLength);
        // The start-up's own initial connect, when registered, carries the rest of the reply.
        if (table.Find(InitialConnect) == null)
            table.Add(InitialConnect, RouteAccess.Public, _ =>
            {
                var reply = WebEnvelope.Reply();
                seed.AddRegionsAndLanguages(reply);
                reply["get_wip_localization"] = 0;
                reply["minimum_version_required"] = "0.0";
                return reply;
            });
    }

    private static JsonNode Divisions(RouteContext c, CatalogSeed seed)
    {
        var reply = WebEnvelope.Reply();
        reply["divisions"] = seed.Search(c.Field("name"));
        return reply;
    }
}
