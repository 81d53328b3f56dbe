/*
 * Assembles the shields page in code instead of loading a finished one. Create makes an object
 * under the given parent, gives it the layout document and the controller, puts a vertical scroll
 * view on a child object, and hands the controller its list, card template, colours and sounds.
 * The object stays inactive until all of that is set, then it is switched on and its controller
 * returned.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.UI;

namespace Nimbrel.Progression;

/// <summary>Builds the shields page (UIShields) with the game's shield list, its card and its colours.</summary>
public static class ShieldsPage
{
    public const string LayoutName = "UIShields";
    public const string CardLayoutName = "UIShieldsCard";

    public static readonly Color Earned = new(0f, 0x72 / 255f, 0xB2 / 255f);
    public static readonly Color NotEarned = new(0xE6 / 255f, 0x9F / 255f, 0f);

    public static ShieldUIController Create(Transform parent, ChallengeListTypeDefinition? shields = null)
    {
        var go = new GameObject("ShieldsPage", parent);
        // Switched off before any component is added, so the page never runs with half its fields
        // set; the matching SetActive(true) has to stay last.
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(LayoutName);
        document.SortOrder = 30;
        var scroll = new GameObject("SV_Shields", go.Transform).AddComponent<UIScrollView>();
        scroll.m_componentLayoutName = "SV_Shields";
        scroll.m_Horizontal = false;
        var page = go.AddComponent<ShieldUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = UILayouts.Get(LayoutName);
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        // A caller that passes no list gets ChallengeListTypeDefinition.All.
        page.m_Challenges = shields ?? ChallengeListTypeDefinition.All;
        page.m_UIScrollView = scroll;
        page.m_ShieldPanelTemplate = UILayouts.Get(CardLayoutName);
        page.m_ShieldCompleteColor = Earned;
        page.m_ShieldNotCompleteColor = NotEarned;
        page.m_ShieldInfoOpenSoundEffectSO = Definitions.Get<SoundEffectTypeDefinition>("info_open");
        page.m_ShieldInfoCloseSoundEffectSO = Definitions.Get<SoundEffectTypeDefinition>("info_close");
        go.SetActive(true);
        return page;
    }
}
