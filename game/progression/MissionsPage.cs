/*
 * Assembles the missions page as a game object with its document, a scroll view on a child object
 * and the MissionUIController. Create fills in the mission list, the layouts and the analytics
 * processor, then activates the object and returns the controller.
 */
using Engine.UI;
using Nimbrel.AnalyticsDataProcessing;
using Nimbrel.UI;

namespace Nimbrel.Progression;

/// <summary>Builds the missions page (UIMissions) on the game's mission list with its three templates.</summary>
public static class MissionsPage
{
    public const string LayoutName = "UIMissions";
    public const string ElementLayoutName = "UIMissionElement";
    public const string TypeBarLayoutName = "UIMissionTypeBar";
    public const string CurrencyLabelLayoutName = "UIMissionCurrencyLabel";
    public const string VerifyEmailMissionName = "mission_verify_email";

    /// <summary>
    /// Without a list of its own the page shows MissionListDefinition.All.
    /// </summary>
    public static MissionUIController Create(Transform parent, MissionListDefinition? missions = null)
    {
        var go = new GameObject("MissionsPage", parent);
        // Kept inactive until the end, because enabling the page builds its entries from the list
        // and templates assigned below.
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(LayoutName);
        document.SortOrder = 30;
        var scroll = new GameObject("SV_Missions", go.Transform).AddComponent<UIScrollView>();
        scroll.m_componentLayoutName = "SV_Missions";
        scroll.m_Horizontal = false;
        var page = go.AddComponent<MissionUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = UILayouts.Get(LayoutName);
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        page.m_MissionList = missions ?? MissionListDefinition.All;
        page.m_MissionElement = UILayouts.Get(ElementLayoutName);
        page.m_MissionTypeBar = UILayouts.Get(TypeBarLayoutName);
        page.m_MissionCurrencyLabel = UILayouts.Get(CurrencyLabelLayoutName);
        // May find none; the controller then skips the report.
        page.m_VerificationDataProcessor = GameObject.FindObjectOfType<VerificationDataProcessor>();
        go.SetActive(true);
        return page;
    }
}
