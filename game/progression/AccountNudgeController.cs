using Nimbrel.Flow;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>
/// Asks a guest to claim the account, or a registered player to verify the e-mail address, shortly after the main
/// menu shows: once per component, so once per loaded main menu.
/// </summary>
public class AccountNudgeController : Component
{
    /// <summary>One nudge popup, authored.</summary>
    public sealed class Nudge
    {
        public string m_Title = "";
        public string m_Description = "";
        public string m_OK = "";
        public string m_Decline = "";
        public MissionTypeDefinition? m_Mission;
        public Engine.Audio.AudioClip? m_SFX;
        public UIOpenMenuButtonBehaviour? m_OpenMenuButtonBehaviour;

        public void ShowPopup(Action? confirmCallback)
        {
            var sprite = m_Mission?.RewardSprite?.Texture as Engine.Platform.Image;
            PopupSystem.PopupCustomData? picture = m_Mission != null && sprite != null ? new PopupSystem.SpritePopupData(sprite) : null;
            PopupSystem.ShowPopup(LocalizationManager.GetText(m_Title), LocalizationManager.GetText(m_Description), PopupSystem.PopupType.YesNo,
                () =>
                {
                    m_OpenMenuButtonBehaviour?.OnComponentInteraction();
                    confirmCallback?.Invoke();
                }, null, m_SFX, new PopupSystem.YesNoPopupData(m_OK, m_Decline), picture);
        }
    }

    public Nudge m_ClaimAccountNudge = new()
    {
        m_Title = "UI_NUDGE_CLAIM_TITLE", m_Description = "UI_NUDGE_CLAIM_TEXT", m_OK = "UI_NUDGE_CLAIM_OK", m_Decline = "UI_NUDGE_CLAIM_DECLINE",
    };

    public Nudge m_VerifyEmailNudge = new()
    {
        m_Title = "UI_NUDGE_VERIFY_TITLE", m_Description = "UI_NUDGE_VERIFY_TEXT", m_OK = "UI_NUDGE_VERIFY_OK", m_Decline = "UI_NUDGE_VERIFY_DECLINE",
    };

    public ChallengeTypeDefinition? m_RequiredChallengeBeforeNudge;
    public float m_AccountNudgeDelay = 1.5f;
    private bool m_HasNudged;
    private float m_RemainingNudgeDelay = -1f;

    public bool HasNudged => m_HasNudged;

    public void TriggerPlayerNudge()
    {
        if (Nimbrel.LevelEditor.LevelTesterManager.IsTestRunning || m_HasNudged) return;
        if (m_RequiredChallengeBeforeNudge != null && !m_RequiredChallengeBeforeNudge.IsCompleted()) return;
        if (m_RemainingNudgeDelay > -1f) return;
        m_RemainingNudgeDelay = m_AccountNudgeDelay;
    }

    public void CancelPlayerNudge() => m_RemainingNudgeDelay = -1f;

    protected override void OnUpdate()
    {
        if (m_HasNudged || m_RemainingNudgeDelay < 0f) return;
        m_RemainingNudgeDelay -= Time.DeltaTime;
        if (m_RemainingNudgeDelay <= 0f) NudgePlayer();
    }

    public void NudgePlayer()
    {
        if (NimbrelPlayerSaveData.IsDummy) m_ClaimAccountNudge.ShowPopup(null);
        else if (!NimbrelPlayerSaveData.EmailIsVerified) m_VerifyEmailNudge.ShowPopup(null);
        m_HasNudged = true;
    }

    public void OnServerResponded(WebAPI.WebCommunicationResult result) =>
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TITLE"), LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TEXT"));
}
