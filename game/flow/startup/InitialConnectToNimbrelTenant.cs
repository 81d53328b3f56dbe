/*
 * Posts the tenant's initial-connect request and keeps start-up waiting until the callback has
 * run, passing a class-quest array in the reply on to ClassQuestManager.
 */
using System.Collections;
using Nimbrel.Progression;
using Protocol.Json;
using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>The tenant's own connect: the class-quest switches.</summary>
public sealed class InitialConnectToNimbrelTenant : InitializeElement
{
    public bool m_TenantInitialConnected;

    public override IEnumerator Execute()
    {
        var db = DatabaseManager.Instance;
        // With no database manager no callback would ever come, so the flag is set here and the
        // loop below ends at once.
        if (db == null) m_TenantInitialConnected = true;
        else db.PostToWebAPI(APIEndPoints.InitialConnectTenant, null, InitialConnectTenantDataCallback);
        while (!m_TenantInitialConnected) yield return null;
    }

    public void InitialConnectTenantDataCallback(WebAPI.WebCommunicationResult result)
    {
        var data = ParseConnectData(result);
        if (data != null && data["classquests"].IsArray) ClassQuestManager.LoadClassQuestData(data["classquests"]);
        // Set even when the reply held no usable quests, since the loop in Execute waits for
        // nothing else.
        m_TenantInitialConnected = true;
    }

    public static JsonNode? ParseConnectData(WebAPI.WebCommunicationResult result) => InitialConnectToNimbrel.ParseConnectData(result);
}
