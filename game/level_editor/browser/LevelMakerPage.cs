/*
 * Builds the level maker page in code: an object with a document and a controller, whose layouts
 * and sounds are looked up by name and handed over before the object is activated.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.UI;

namespace Nimbrel.LevelEditor;

/// <summary>The level maker page as a menu builds it: hidden until opened, with its card layouts and card sounds.</summary>
public static class LevelMakerPage
{
    public const string LayoutName = "UILevelMaker";

    public static LevelMakerUIController Create(Transform parent)
    {
        var go = new GameObject("LevelMakerPage", parent);
        // Inactive while its components are added and filled; the activation at the end must stay
        // behind the last assignment, so that the page does not go live without its card layouts.
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(LayoutName);
        document.SortOrder = 30;
        var page = go.AddComponent<LevelMakerUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        // The same layout as the document's, so both must change together.
        page.m_PageLayoutAsset = UILayouts.Get(LayoutName);
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        page.m_LevelMakerPlayPanel = UILayouts.Get("UILevelMakerPlayCard");
        page.m_LevelMakerCreatePanel = UILayouts.Get("UILevelMakerCreatePanel");
        page.m_LeaderboardCardLayout = UILayouts.Get("UILevelMakerLeaderboardCard");
        page.m_CardFlipSoundEffectSO = Definitions.Get<SoundEffectTypeDefinition>("card_flip");
        page.m_CardClickSoundEffectSO = Definitions.Get<SoundEffectTypeDefinition>("card_click");
        go.SetActive(true);
        return page;
    }
}
