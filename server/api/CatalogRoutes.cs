/*
 * Registers the public division search, which passes the request's "name" field to the seed's
 * search and puts the resulting list, possibly empty, under "divisions" in the reply envelope.
 */
using Protocol.Envelope;
using Protocol.Json;
using Protocol.Routes.Game;

namespace Nimbrel.Server.Api;

/// <summary>"getdivisions", the municipality search.</summary>
public static class CatalogRoutes
{
    public static void AddTo(RouteTable table, CatalogSeed seed)
    {
        table.Add(APIEndPoints.GetDivisions, RouteAccess.Public, c => Divisions(c, seed), CatalogSeed.MaxQueryLength);
    }

    private static JsonNode Divisions(RouteContext c, CatalogSeed seed)
    {
        var reply = WebEnvelope.Reply();
        reply["divisions"] = seed.Search(c.Field("name"));
        return reply;
    }
}
