using System.Collections;
using Engine.Audio;
using Engine.Runtime;
using Engine.UI;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>The account facts the menus branch on, read from the player data of the last user-details reply.</summary>
internal static class AccountState
{
    public static bool EmailIsVerified => PlayerSaveData.PlayerData is { } d && d.ContainsKey("verified") && d["verified"].AsBool;

    public static bool IsDummy => PlayerSaveData.UserType() == "dummy";

    public static string TotalPoints() => PlayerSaveData.PlayerData is { } d && d.ContainsKey("xp") ? d["xp"].AsString : "";
}

/// <summary>Opens a page by name, or by the account's state.</summary>
public class UIOpenMenuButtonBehaviour : UIButtonBehaviour
{
    public enum Conditional { CheckAccountState = 0 }

    public bool m_Conditional;
    public MenuList? m_MenuList;
    public string m_MenuToOpen = "";
    public Conditional m_Condition = Conditional.CheckAccountState;
    public string m_AccountIsUnclaimed = "";
    public string m_AccountIsUnverified = "";
    public string m_AccountIsCompleted = "";
    /// <summary>Raised with the chosen page name; in the scenes its listener is a menu controller's open-by-name.</summary>
    public EventChannel<string>? m_OnClickEvent;

    public override void OnComponentInteraction()
    {
        if (m_Conditional) OpenMenuWithCondition();
        else m_OnClickEvent?.Raise(m_MenuToOpen);
    }

    public void OpenMenuWithCondition()
    {
        if (m_Condition != Conditional.CheckAccountState) return;
        // Verification is tested first: a verified guest counts as completed.
        if (AccountState.EmailIsVerified) m_OnClickEvent?.Raise(m_AccountIsCompleted);
        else if (AccountState.IsDummy) m_OnClickEvent?.Raise(m_AccountIsUnclaimed);
        else m_OnClickEvent?.Raise(m_AccountIsUnverified);
    }
}

/// <summary>Logs the player out after a short delay, with the spinner up until the game reloads.</summary>
public class UILogOutPlayerButtonBehaviour : UIButtonBehaviour
{
    public float m_Delay = 0.5f;

    public override void OnComponentInteraction()
    {
        UILoadingOverlayUIController.Instance?.AddRotating();
        Timers.Schedule(m_Delay, () => DatabaseManager.Instance?.Logout(lostConnection: false, reloadGame: true));
    }
}

/// <summary>Switches the music or the sound effects on and off on the mixer and records it in the options.</summary>
public class UIAudioToggleBehaviour : UIToggleBehaviour
{
    public enum AudioType { SFX = 0, Music = 1 }

    public const float s_OffDecibels = -80f;

    public AudioType m_audioToggleType;
    public AudioMixer? m_AudioMixer;
    public string m_AudioMixerParameter = "";

    private bool IsOn()
    {
        if (m_AudioMixer == null || !m_AudioMixer.GetFloat(m_AudioMixerParameter, out float db)) return false;
        return MathF.Pow(10f, db * 0.5f / 20f) > 0.5f;
    }

    public override bool Init_ToggleState() => IsOn();

    public override void OnComponentInteraction() => ToggleAudio();

    public void ToggleAudio()
    {
        if (m_AudioMixer == null) return;
        bool wasOn = IsOn();
        float db = wasOn ? s_OffDecibels : 40f * MathF.Log10(1f);
        m_AudioMixer.SetFloat(m_AudioMixerParameter, db);
        float level = wasOn ? 0f : 1f;
        if (m_audioToggleType == AudioType.Music) OptionsSaveData.SetMusicVolume(level);
        else OptionsSaveData.SetSFXVolume(level);
    }
}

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
        if (database != null && !database.IsRefreshingUserData) database.RefreshUserData(null, null);
        while (DatabaseManager.Instance is { IsRefreshingUserData: true }) yield return null;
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
                if (language == null) break;
                SetText(element.Q<Label>("LA_Content"), language.NativeName);
                if (element.Q("VE_Flag") is { } flag) flag.Style.BackgroundImage = language.m_Sprite;
                break;
            }
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
