/*
 * Gives the analytics the current server's name and then, for a logged-in player with a promo
 * manager assigned, waits until the promotional events routine has finished.
 */
using System.Collections;
using Nimbrel.AnalyticsDataProcessing;
using Nimbrel.Progression;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>After login: the game-start analytics and, for a logged-in player, the promotional events.</summary>
public sealed class InitializePostLogin : InitializeElement
{
    public AnalyticsDataProcessor? m_AnalyticsHelper;
    public PromoEventsManager? m_PromoEventsManager;

    public override IEnumerator Execute()
    {
        // The enum name goes out in lower case, so TESTING becomes "testing".
        m_AnalyticsHelper?.SetBuildServer(ServerSelectionSettings.s_CurrentServer.ToString().ToLowerInvariant());
        if (DatabaseManager.Instance?.IsLoggedIn == true && m_PromoEventsManager != null) yield return m_PromoEventsManager.LoadPromoEventsRoutine();
    }
}
