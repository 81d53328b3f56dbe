/*
 * Writes one value, chosen by m_LabelType, into the component's layout after a refresh of the user
 * data. InitializeComponent starts a routine that requests the refresh or joins a running one,
 * waits for it, then calls InitializeComponentDelayed. Names and points go into the first label
 * found, while region and language use "LA_Content" and an optional "VE_Flag".
 */
using System.Collections;
using Engine.UI;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>Fills a label with a value of the player's data once fresh data has arrived.</summary>
public class UIPlayerDataLabelBehaviour : UIComponentBehaviour
{
    public enum PlayerDataLabelEnum { PlayerName = 0, TotalPoints = 1, PlayerLevel = 2, Moneyblocks = 3, Region = 4, Language = 5 }

    public PlayerDataLabelEnum m_LabelType;
    public LanguagesAndRegions? m_LanguagesAndRegions;

    public bool IsRegionField() => m_LabelType == PlayerDataLabelEnum.Region;

    public override void InitializeComponent(UIBase_Component component) => component.StartRoutineWhenActive(RefreshAndWaitForDataRoutine(component));

    public IEnumerator RefreshAndWaitForDataRoutine(UIBase_Component component)
    {
        var database = DatabaseManager.Instance;
        // A refresh already under way is waited for instead of starting another. The loop below
        // only waits if RefreshUserData has set IsRefreshingUserData by the time it returns.
        if (database != null && !database.IsRefreshingUserData) database.RefreshUserData(null, null);
        while (DatabaseManager.Instance is { IsRefreshingUserData: true }) yield return null;
        // Also reached when there is no database manager or it disappears during the wait; the
        // label then shows whatever values are held at that moment.
        InitializeComponentDelayed(component);
    }

    public void InitializeComponentDelayed(UIBase_Component component)
    {
        var element = component.FullComponent;
        if (element == null) return;
        switch (m_LabelType)
        {
            case PlayerDataLabelEnum.PlayerName:
                SetText(element.Q<Label>(), PlayerSaveData.Username);
                break;
            case PlayerDataLabelEnum.TotalPoints:
                SetText(element.Q<Label>(), AccountState.TotalPoints());
                break;
            case PlayerDataLabelEnum.Region:
            {
                var region = m_LanguagesAndRegions?.GetRegionContent(WebEnvironment.ServerTenantID);
                // Reached both when no list is assigned and when it has no entry for the server's
                // tenant; the flag is left as it was.
                if (region == null)
                {
                    SetText(element.Q<Label>("LA_Content"), "unknown");
                    break;
                }
                SetText(element.Q<Label>("LA_Content"), region.DisplayName);
                if (element.Q("VE_Flag") is { } flag) flag.Style.BackgroundImage = region.m_Sprite;
                break;
            }
            case PlayerDataLabelEnum.Language:
            {
                // By the current language's name, showing its own name: entries carry no text of their own.
                var language = m_LanguagesAndRegions?.GetLanguageContent(UILocalization.GetLanguage().ToString());
                // Unlike the region case, a missing entry leaves the label and flag untouched.
                if (language == null) break;
                SetText(element.Q<Label>("LA_Content"), language.NativeName);
                if (element.Q("VE_Flag") is { } flag) flag.Style.BackgroundImage = language.m_Sprite;
                break;
            }
        }
    }

    private static void SetText(Label? label, string text)
    {
        // Layouts may omit the label, in which case the value is dropped.
        if (label != null) label.Text = text;
    }
}
