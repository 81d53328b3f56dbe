using Protocol.Envelope;
using Protocol.Json;
using Protocol.Routes.Game;

namespace Nimbrel.Server.Api;

/// <summary>"redeemusercode": no codes are issued yet, so every code is one that does not exist.</summary>
public static class CodeRoutes
{
    public const int MaxCodeLength = 64;

    public static void AddTo(RouteTable table)
    {
        table.Add(APIEndPoints.RedeemUserCode, RouteAccess.Token, Redeem, MaxCodeLength);
    }

    private static JsonNode Redeem(RouteContext c)
    {
        var reply = WebEnvelope.Reply();
        reply["status"] = "doesntExist";
        return reply;
    }
}
