using System.Collections;
using Protocol.Json;
using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>Promotional events of the tenant, loaded after login.</summary>
public sealed class PromoEventsManager : Component
{
    public JsonNode? EventData { get; private set; }

    public IEnumerator LoadPromoEventsRoutine()
    {
        var db = DatabaseManager.Instance;
        if (db == null) yield break;
        bool done = false;
        db.PostToWebAPIWithOAuth(APIEndPoints.GetPromoEventData, null, r =>
        {
            EventData = r.json;
            done = true;
        });
        while (!done) yield return null;
    }
}
