/*
 * Shows the missions page and turns its buttons into claims, popups and account actions. Enabling
 * the page leads to CreateMissionEntries, which drops the old entries, asks the mission list for
 * the valid missions and adds a bar and entries for each frequency. An entry follows its mission's
 * progress event through UpdateVisuals until ReleaseEntries lets go of it. A click goes to
 * ClaimMission or OpenMission, and a claim enables the page's content again, which rebuilds the
 * list. The layouts are optional: elements that are not found are skipped.
 */
using System.Globalization;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>
/// The missions page: the missions the player can still claim, grouped by frequency under a bar with the time left,
/// each with its points and one of a progress bar, a claim or open button, or the claimed mark. Every opening and
/// every claim builds the list again.
/// </summary>
public class MissionUIController : UIController
{
    public const string HiddenClassName = "hidden";
    public const string ClaimedClassName = "claimed";

    public MissionListDefinition? m_MissionList;
    public string m_MissionRewardCurrencyDescriptionLocalisationKey = "UI_MISSIONS_CURRENCYDEFINITION";
    public string m_MissionResetTextLocalisationKey = "UI_MISSIONS_RESETTEXT";
    public string m_MissionTypeDailyTextLocalisationKey = "UI_MISSIONTYPE_DAILY";
    public string m_MissionTypeWeeklyTextLocalisationKey = "UI_MISSIONTYPE_WEEKLY";
    public string m_MissionTypeSpecialTextLocalisationKey = "UI_MISSIONTYPE_SPECIAL";
    public LayoutAsset? m_MissionElement;
    public LayoutAsset? m_MissionTypeBar;
    public LayoutAsset? m_MissionCurrencyLabel;
    public VisualElement? m_Parent;
    /// <summary>
    /// The order here is the order of the groups on the page, and a frequency left out of the list
    /// is not shown.
    /// </summary>
    public List<MissionTypeDefinition.Frequency> m_Frequencies = new()
    {
        MissionTypeDefinition.Frequency.NEVERENDING, MissionTypeDefinition.Frequency.DAILY,
        MissionTypeDefinition.Frequency.WEEKLY, MissionTypeDefinition.Frequency.MONTHLY,
    };

    /// <summary>The page's way back until the main menus hold it in their tab bar.</summary>
    public string m_CloseButtonTextID = "MISSIONS_CANCEL_BUTTON";
    public string m_TitleTextID = "UI_MISSIONS_TITLE";

    /// <summary>Hears that the special missions were seen (for the verification analytics).</summary>
    public Nimbrel.AnalyticsDataProcessing.VerificationDataProcessor? m_VerificationDataProcessor;

    /// <summary>
    /// Each handler is a lambda that captures its own entry, so it can be removed from the event
    /// only through the instance kept here.
    /// </summary>
    private readonly List<(MissionTypeDefinition Mission, MissionTypeDefinition.MissionProgressDelegate Handler)> m_Subscriptions = new();

    protected override void InitializeUIElements()
    {
        // Found before the texts are set, because UpdateLocalization may build the entries and
        // they need this parent.
        m_Parent = PageRoot?.Q("VE_Content");
        UpdateLocalization();
        if (PageRoot?.Q<Button>("BU_CloseMissions") is { } close)
        {
            close.Clicked += () => Show(false);
        }
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        m_VerificationDataProcessor?.OnEventSpecialMissionsUIOpened();
        CreateMissionEntries();
    }

    public void CreateMissionEntries()
    {
        if (m_Parent == null) return;
        // Must come before the new entries are made; otherwise the missions would go on updating
        // elements that are no longer on the page.
        ReleaseEntries();
        m_Parent.Clear();
        var missions = (m_MissionList?.GetValidMissionsSorted() ?? new List<MissionTypeDefinition>()).Where(m => !m.IsClaimed()).ToList();
        // Does nothing for a mission that is already initialised, and joins one to its record
        // again after OnDestroyed.
        foreach (var mission in missions) mission.Initialize();
        foreach (var frequency in m_Frequencies)
        {
            if (!missions.Any(m => m.MissionFrequency == frequency)) continue;
            CreateMissionTypeBar(frequency);
            // Only the never-ending group is cut short; the timed groups show all their unclaimed
            // missions.
            var shown = frequency == MissionTypeDefinition.Frequency.NEVERENDING
                ? GetTopPriorityMissions(missions, frequency)
                : missions.Where(m => m.MissionFrequency == frequency).ToList();
            foreach (var mission in shown) CreateMissionEntry(mission);
        }
    }

    /// <summary>At least three, and every claimable one.</summary>
    public static List<MissionTypeDefinition> GetTopPriorityMissions(List<MissionTypeDefinition> missions, MissionTypeDefinition.Frequency frequency)
    {
        // Takes from the front, so the list must come sorted with the claimable missions first,
        // which the bonus in Priority is there to bring about. With 5 claimable of 8 the result is
        // the first 5; with 1 claimable it is the first 3; a group of 2 gives both.
        var ofFrequency = missions.Where(m => m.MissionFrequency == frequency).ToList();
        int claimable = ofFrequency.Count(m => m.IsCompleted() && !m.IsClaimed());
        int n = claimable > 3 ? claimable : 3;
        return ofFrequency.Take(n).ToList();
    }

    public void CreateMissionTypeBar(MissionTypeDefinition.Frequency frequency)
    {
        // Without the bar template the group has no heading, but its entries are still added.
        if (m_MissionTypeBar == null || m_Parent == null) return;
        var bar = m_MissionTypeBar.Instantiate();
        SetLabel(bar, "LA_TimeDesciption", GetMissionFrequencyText(frequency));
        SetLabel(bar, "LA_Reset", LocalizationManager.GetText(m_MissionResetTextLocalisationKey));
        // A never-ending group has no period to count down. The others show the rough form: a
        // daily group with 5 hours 40 minutes left shows 5 and the hours text, as the minutes are
        // cut off, not rounded.
        if (frequency == MissionTypeDefinition.Frequency.NEVERENDING)
        {
            if (bar.Q("VE_TimeIndicator") is { } indicator) indicator.Style.Display = DisplayStyle.None;
        }
        else SetLabel(bar, "LA_TimeIndicator", MissionTypeDefinition.ExpiresIn(frequency, false));
        m_Parent.Add(bar);
        if (m_MissionCurrencyLabel == null) return;
        var currency = m_MissionCurrencyLabel.Instantiate();
        if (currency.Q<Label>() is { } label) label.Text = LocalizationManager.GetText(m_MissionRewardCurrencyDescriptionLocalisationKey);
        m_Parent.Add(currency);
    }

    public VisualElement? CreateMissionEntry(MissionTypeDefinition mission)
    {
        if (m_MissionElement == null || m_Parent == null) return null;
        var entry = m_MissionElement.Instantiate();
        UpdateVisuals(entry, mission);
        AddFunctionalityToButtons(entry, mission);
        // Progress changes redraw this one entry in place, without building the list again.
        MissionTypeDefinition.MissionProgressDelegate handler = (_, _) => UpdateVisuals(entry, mission);
        mission.ProgressChangedEvent += handler;
        m_Subscriptions.Add((mission, handler));
        m_Parent.Add(entry);
        return entry;
    }

    public static void UpdateVisuals(VisualElement entry, MissionTypeDefinition mission)
    {
        SetLabel(entry, "LA_Value", mission.Points.ToString(CultureInfo.InvariantCulture));
        SetLabel(entry, "LAMissionTitle", mission.NameLocalized);
        bool completed = mission.IsCompleted();
        // An openable mission offers to open only until it is completed; from then on its button
        // reads as a claim.
        SetLabel(entry, "LA_Claim", completed || !mission.IsOpenableMission ? mission.MissionClaimButtonLocalized : mission.MissionOpenButtonLocalized);
        var bar = entry.Q<ProgressBar>("PB_MIssionProgress");
        var claim = entry.Q("BU_Claim");
        var claimed = entry.Q("VE_Claimed");
        // All three start hidden so that the branches below reveal at most one, whatever an
        // earlier call left visible. A completed and claimed mission shows the mark, a completed
        // or openable one the button, and any other the bar, for example with the title 1/2.
        bar?.AddToClassList(HiddenClassName);
        claim?.AddToClassList(HiddenClassName);
        claimed?.AddToClassList(HiddenClassName);
        if (completed && mission.IsClaimed()) claimed?.RemoveFromClassList(HiddenClassName);
        else if (completed || mission.IsOpenableMission) claim?.RemoveFromClassList(HiddenClassName);
        else if (bar != null)
        {
            bar.RemoveFromClassList(HiddenClassName);
            bar.HighValue = mission.ProgressTarget;
            bar.Value = mission.Progress;
            bar.Title = mission.Progress.ToString(CultureInfo.InvariantCulture) + "/" + mission.ProgressTarget.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void AddFunctionalityToButtons(VisualElement entry, MissionTypeDefinition mission)
    {
        // Call once per entry, as each call adds another click handler. The choice can be fixed
        // here because OpenMission checks for completion itself and claims when it finds it.
        if (entry.Q<Button>("BU_Claim") is not { } button) return;
        if (mission.IsOpenableMission) button.Clicked += () => OpenMission(entry, mission);
        else button.Clicked += () => ClaimMission(entry, mission);
    }

    public void ClaimMission(VisualElement entry, MissionTypeDefinition mission)
    {
        mission.ClaimMission();
        entry.AddToClassList(ClaimedClassName);
        // Builds the list again, and the mission just claimed is filtered out of it, so the entry
        // passed in is no longer on the page afterwards.
        OnUIEnable();
    }

    public void OpenMission(VisualElement entry, MissionTypeDefinition mission)
    {
        var account = mission as AccountMissionTypeDefinition;
        // Runs before the completion test, so that a completion it brings about is claimed at once
        // instead of opening the popup.
        account?.CheckData();
        if (mission.IsCompleted())
        {
            ClaimMission(entry, mission);
            return;
        }
        var yesNo = new PopupSystem.YesNoPopupData(mission.m_OKButtonLocalizationID, mission.m_CancelButtonLocalizationID);
        // Each path below must set this or return: an account mission of another type leaves
        // through the default case, and no popup is shown.
        Action yes;
        var data = new List<PopupSystem.PopupCustomData> { yesNo };
        if (account != null)
        {
            if (mission.RewardSprite?.Texture is Engine.Platform.Image picture) data.Add(new PopupSystem.SpritePopupData(picture));
            switch (account.Type)
            {
                case AccountMissionTypeDefinition.TYPE.ClaimAccount:
                    yes = () =>
                    {
                        if (account.OpenMenuButtonBehaviour != null) account.OpenMenuButtonBehaviour.OnComponentInteraction();
                        else Log.Warning("Mission " + account.Name + " names no account page to open.", this);
                    };
                    break;
                case AccountMissionTypeDefinition.TYPE.VerifyEmail:
                    yes = ResendVerificationEmail;
                    break;
                default:
                    return;
            }
        }
        else
        {
            yes = () =>
            {
                // For an openable mission that is not an account mission, accepting the popup is
                // the whole task. It has to be completed first, since the claim refuses an
                // unfinished mission.
                mission.CompleteMission();
                ClaimMission(entry, mission);
            };
        }
        PopupSystem.ShowPopup(mission.NameLocalized, mission.DescriptionLocalized, PopupSystem.PopupType.YesNo, yes, null, null, data.ToArray());
    }

    private void ResendVerificationEmail()
    {
        var accounts = DatabaseManager.Instance;
        if (accounts == null)
        {
            Log.Warning("No account services to send the verification e-mail with.", this);
            return;
        }
        // The reply only brings up a popup; the mission is not completed from here.
        accounts.PostToWebAPIWithOAuth(Protocol.Routes.Game.APIEndPoints.ResendVerificationEmail,
            new[] { new KeyValuePair<string, string>("username", NimbrelPlayerSaveData.Username) }, OnServerResponded);
    }

    /// <summary>The same popup for every reply, an error too.</summary>
    public void OnServerResponded(WebAPI.WebCommunicationResult result)
        => PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TITLE"),
            LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TEXT"), PopupSystem.PopupType.Ok);

    /// <summary>
    /// Monthly missions fall to the last case and share the special heading with the never-ending
    /// ones.
    /// </summary>
    public string GetMissionFrequencyText(MissionTypeDefinition.Frequency frequency) => frequency switch
    {
        MissionTypeDefinition.Frequency.WEEKLY => LocalizationManager.GetText(m_MissionTypeWeeklyTextLocalisationKey),
        MissionTypeDefinition.Frequency.DAILY => LocalizationManager.GetText(m_MissionTypeDailyTextLocalisationKey),
        _ => LocalizationManager.GetText(m_MissionTypeSpecialTextLocalisationKey),
    };

    protected override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (PageRoot == null) return;
        SetLabel(PageRoot, "LA_MissionsHeader", LocalizationManager.GetText(m_TitleTextID));
        SetLabel(PageRoot, "LA_CloseMissions", LocalizationManager.GetText(m_CloseButtonTextID));
        // Entries take their texts when they are built, so an open page has to be rebuilt to
        // change language; a closed one picks the texts up when it next opens.
        if (IsActivated) CreateMissionEntries();
    }

    private static void SetLabel(VisualElement root, string name, string text)
    {
        // A layout may leave a label out; the text is then dropped without a warning.
        if (root.Q<Label>(name) is { } label) label.Text = text;
    }

    // Discarded entries stop following their mission.
    private void ReleaseEntries()
    {
        foreach (var (mission, handler) in m_Subscriptions) mission.ProgressChangedEvent -= handler;
        m_Subscriptions.Clear();
    }

    protected override void OnDestroyed()
    {
        // Missions are shared definitions that can outlast the page, and their events would
        // otherwise keep its entries in memory.
        ReleaseEntries();
        base.OnDestroyed();
    }
}
