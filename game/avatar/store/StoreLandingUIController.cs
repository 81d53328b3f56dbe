/*
 * Runs the page in front of the store and the camera that goes with it. Enabling the page raises
 * the shop camera and subscribes to the dialogue events; disabling it unsubscribes and switches
 * the camera off after a short delay. While a dialogue runs, the named element is hidden by the
 * two dialogue handlers. Entering the store hides this page's root and opens m_StorePage, whose
 * hide event brings the root back.
 */
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.UI;

/// <summary>
/// The store's entry page: the view moves to the shop keeper through the shop camera, and one element of the page
/// steps aside while any dialogue runs.
/// </summary>
public class StoreLandingUIController : UIController
{
    public const int ShownPriority = 99999, HiddenPriority = -99999;
    public const float CameraOffDelay = 0.3f;

    public string m_ElementToDisableDuringDialog = "";
    private VisualElement? m_ToDisableOnDialog;
    /// <summary>
    /// The pending switch-off of the camera, kept so that showing the page again can cancel it.
    /// </summary>
    private TimerHandle? m_CameraOff;

    /// <summary>The page the landing leads to (the store itself).</summary>
    public UIController? m_StorePage;

    public VisualElement? ElementToDisable => m_ToDisableOnDialog;

    private static Engine.Rendering.VirtualCamera? ShopCamera => AvatarManager.Instance?.ShopCamera;

    protected override void InitializeUIElements()
    {
        if (m_PageRoot?.Q<Button>("BU_Return") is { } back) back.Clicked += () =>
        {
            OnButtonReturn();
            Show(false);
        };
        if (m_PageRoot?.Q<Button>("BU_EnterStore") is { } enter) enter.Clicked += OpenStore;
    }

    protected override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (m_PageRoot == null) return;
        foreach (var (name, id) in new[] { ("LA_Title", "UI_STORE_TITLE"), ("LA_Welcome", "UI_STORE_WELCOME"), ("LA_EnterStore", "UI_STORE_ENTER"), ("LA_Return", "UI_AVATAR_CREATOR_BACK") })
            if (m_PageRoot.Q<Label>(name) is { } label) label.Text = Quillon.Localization.LocalizationManager.GetText(id);
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        m_ToDisableOnDialog = m_PageRoot?.Q(m_ElementToDisableDuringDialog);
        DialogueTree.OnDialogueStarted += OnDialogueStarted;
        DialogueTree.OnDialogueFinished += OnDialogueFinished;
        // Without this, a page closed and reopened 0.2 seconds later would lose its camera 0.1
        // seconds after that, when the old timer ran out.
        Timers.Cancel(m_CameraOff);
        if (ShopCamera is { } camera)
        {
            camera.Priority = ShownPriority;
            camera.Enabled = true;
        }
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        DialogueTree.OnDialogueStarted -= OnDialogueStarted;
        DialogueTree.OnDialogueFinished -= OnDialogueFinished;
        // The camera stays enabled for CameraOffDelay after the page closes. It is looked up again
        // when the timer fires, since the avatar manager or its camera may be gone by then.
        m_CameraOff = Timers.Schedule(CameraOffDelay, () =>
        {
            if (ShopCamera is not { } camera) return;
            camera.Enabled = false;
            camera.Priority = HiddenPriority;
        }, this);
    }

    public void OnDialogueStarted(DialogueTree dialogueTree)
    {
        if (m_ToDisableOnDialog != null) m_ToDisableOnDialog.Style.Display = DisplayStyle.None;
    }

    public void OnDialogueFinished(DialogueTree dialogueTree)
    {
        if (m_ToDisableOnDialog != null) m_ToDisableOnDialog.Style.Display = DisplayStyle.Flex;
    }

    public void OnButtonReturn()
    {
        LevelDirector.Instance?.PlayLevelMusicAndAmbience();
        // Leaving by the button drops the priority at once, while the camera itself stays enabled
        // until the timer set in OnUIDisable.
        if (ShopCamera is { } camera) camera.Priority = HiddenPriority;
    }

    // The store opens over the landing, which steps aside until the store closes.
    private void OpenStore()
    {
        if (m_StorePage == null || m_PageRoot == null) return;
        // Only the root's display changes; Show(false) is not called on the landing.
        m_PageRoot.Style.Display = DisplayStyle.None;
        // Taking the handler off before adding it keeps a single subscription however often the
        // store is opened.
        m_StorePage.OnUIHide -= ShowAgain;
        m_StorePage.OnUIHide += ShowAgain;
        m_StorePage.Show(true);
    }

    private void ShowAgain()
    {
        if (m_PageRoot != null) m_PageRoot.Style.Display = DisplayStyle.Flex;
    }
}
