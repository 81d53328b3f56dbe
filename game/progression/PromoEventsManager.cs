using System.Collections;
using Engine.Json;
using Engine.Runtime;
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
        db.PostToWebAPIWithOAuth(Nimbrel.Flow.APIEndPoints.GetPromoEventData, null, r =>
        {
            EventData = r.json;
            done = true;
        });
        while (!done) yield return null;
    }
}
