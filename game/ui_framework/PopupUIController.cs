/*
 * Shows popup requests one at a time and reports the player's answer. Requests arrive through a
 * static event and wait in a queue; the next is taken only when no popup is current. Showing one
 * fills the texts, buttons and optional extras and stores its callbacks. OK, cancel, the confirm
 * action, Enter in the text field and the skip event all end in one of two button handlers, which
 * close the popup, call back and move on to the next request.
 */
using Engine.Input;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Input;
using Quillon.Popup;
using static Quillon.Popup.PopupSystem;

namespace Nimbrel.UI
{
    /// <summary>
    /// The popup screen: queues the requests of <see cref="PopupSystem"/> and shows them one at a time.
    /// </summary>
    public class PopupUIController : UIController
    {
        public string m_YesLID = "UI_POPUP_YES";
        public string m_OkLID = "UI_POPUP_OK";
        public string m_NoLID = "UI_POPUP_NO";
        public string m_CancelLID = "UI_POPUP_CANCEL";
        public SoundEffectTypeDefinition? m_AppearSoundEffect;
        /// <summary>The action that presses OK while a popup is shown; the Menus map's confirm button unless set.</summary>
        public InputAction? m_ConfirmAction;

        protected VisualElement? m_Image, m_TextInputContainer, m_OkContainer, m_OkCancelContainer;
        protected Label? m_TitleLabel, m_MessageLabel;
        protected TextField? m_TextField;
        protected Label? m_OkButtonLabel, m_CancelButtonLabel, m_SingleOkButtonLabel;
        protected Action<string>? m_OkWithInputCallback;
        protected Action? m_OkCallback, m_CancelCallback;
        /// <summary>
        /// Requests not shown yet; the popup on screen has already been taken out, so QueuedCount
        /// does not include it.
        /// </summary>
        protected readonly Queue<PopupData> m_PopupQueue = new();
        /// <summary>
        /// Non-null from the moment a request is taken until a button handler closes it; this is
        /// what holds back the rest of the queue.
        /// </summary>
        protected PopupData? m_CurrentPopupData;
        private Action<InputAction.CallbackContext>? m_ConfirmHandler;
        /// <summary>
        /// Makes the subscriptions happen once even if the elements are initialized again;
        /// OnDestroyed reads it to know whether there are button handlers to remove.
        /// </summary>
        private bool m_Listening;
        private Button?[] m_OkButtons = Array.Empty<Button?>();
        private Button? m_CancelButton;

        public PopupData? CurrentPopupData => m_CurrentPopupData;
        public int QueuedCount => m_PopupQueue.Count;
        public TextField? TextField => m_TextField;

        protected override void InitializeUIElements()
        {
            var page = m_PageRoot!;
            page.AddToClassList("transition");
            m_TitleLabel = page.Q<Label>("LA_Title");
            var textWithImage = page.Q("VE_TextWithImageContainer");
            m_MessageLabel = textWithImage?.Q<Label>("LA_Message");
            m_Image = textWithImage?.Q("VE_Image");
            m_TextInputContainer = page.Q("VE_TextInputContainer");
            m_TextField = m_TextInputContainer?.Q<TextField>();
            m_OkContainer = page.Q("VE_OkButtonContainer");
            m_OkCancelContainer = page.Q("VE_OkCancelButtonContainer");
            m_OkButtonLabel = m_OkCancelContainer?.Q("BU_Confirm")?.Q<Label>();
            m_SingleOkButtonLabel = m_OkContainer?.Q("BU_Ok")?.Q<Label>();
            m_CancelButtonLabel = m_OkCancelContainer?.Q("BU_Cancel")?.Q<Label>();
            if (!m_Listening)
            {
                m_Listening = true;
                ShowPopupEvent += ShowPopUp;
                HidePopupEvent += OnPopupSkip;
                m_OkButtons = new[] { m_OkContainer?.Q<Button>("BU_Ok"), m_OkCancelContainer?.Q<Button>("BU_Confirm") };
                m_CancelButton = m_OkCancelContainer?.Q<Button>("BU_Cancel");
                foreach (var ok in m_OkButtons) if (ok != null) ok.Clicked += OnButtonOk;
                if (m_CancelButton != null) m_CancelButton.Clicked += OnButtonCancel;
                // Enter in the input field is the popup's confirm: keys typed there never reach the confirm action.
                m_TextField?.RegisterCallback<NavigationSubmitEvent>(OnFieldSubmit);
            }
        }

        /// <summary>
        /// Marks the event as handled so that the same Enter is not processed further, then follows
        /// the OK path. It does nothing while the popup is not activated.
        /// </summary>
        private void OnFieldSubmit(NavigationSubmitEvent evt)
        {
            if (!IsActivated) return;
            evt.IsHandled = true;
            OnButtonOk();
        }

        protected override bool ClearsFocusBehind => true;

        protected override void OnStarted()
        {
            m_ConfirmAction ??= NBInput.Input.Menus.ConfirmButton;
            // The delegate is kept in a field because removing it later needs the same instance; a
            // new lambda in OnDestroyed would not match.
            m_ConfirmHandler = _ => OnButtonContinue();
            m_ConfirmAction.Performed += m_ConfirmHandler;
        }

        protected override void OnDestroyed()
        {
            base.OnDestroyed();
            ShowPopupEvent -= ShowPopUp;
            HidePopupEvent -= OnPopupSkip;
            if (m_Listening)
            {
                foreach (var ok in m_OkButtons) if (ok != null) ok.Clicked -= OnButtonOk;
                if (m_CancelButton != null) m_CancelButton.Clicked -= OnButtonCancel;
                m_TextField?.UnregisterCallback<NavigationSubmitEvent>(OnFieldSubmit);
            }
            m_Listening = false;
            if (m_ConfirmAction != null && m_ConfirmHandler != null) m_ConfirmAction.Performed -= m_ConfirmHandler;
        }

        /// <summary>
        /// Queues even when nothing is showing, so that requests are shown in the order they
        /// arrived.
        /// </summary>
        public void ShowPopUp(PopupData popupData)
        {
            m_PopupQueue.Enqueue(popupData);
            ShowPopupFromQueue();
        }

        private void ShowPopupFromQueue()
        {
            // Called after each new request and after each close; it does nothing while a popup is
            // current.
            if (m_PopupQueue.Count == 0 || m_CurrentPopupData != null) return;
            var data = m_PopupQueue.Dequeue();
            m_CurrentPopupData = data;
            Show(true);

            if (m_TitleLabel != null) m_TitleLabel.Text = data.Title;
            if (m_MessageLabel != null) m_MessageLabel.Text = data.Body;
            if (data.AudioClip != null) UIAudio.PlayClip(data.AudioClip);

            // OkCancel and YesNo use the two-button container; all other types show the single OK
            // button.
            bool twoButtons = data.PopupType is PopupType.OkCancel or PopupType.YesNo;
            SetDisplayed(m_OkContainer, !twoButtons);
            SetDisplayed(m_OkCancelContainer, twoButtons);
            SetLabel(m_OkButtonLabel, UILocalization.GetText(data.PopupType == PopupType.YesNo ? m_YesLID : m_OkLID));
            SetLabel(m_SingleOkButtonLabel, UILocalization.GetText(m_OkLID));
            if (twoButtons) SetLabel(m_CancelButtonLabel, UILocalization.GetText(data.PopupType == PopupType.YesNo ? m_NoLID : m_CancelLID));

            // Clears what the previous popup may have left, since the extras below only switch
            // things on.
            m_OkWithInputCallback = null;
            SetDisplayed(m_TextInputContainer, false);
            SetDisplayed(m_Image, false);

            // Extras run after the defaults so that they can override them; with several of one
            // kind, the last one wins.
            foreach (var extra in data.CustomData)
            {
                switch (extra)
                {
                    case null:
                        break;
                    case TextFieldPopupData field:
                        SetDisplayed(m_TextInputContainer, true);
                        // A non-null input callback takes the place of the plain OK callback, so
                        // only one of the two runs.
                        m_OkWithInputCallback = field.OkInputCallback;
                        if (m_TextField != null)
                        {
                            m_TextField.MaxLength = field.CharacterLimit;
                            m_TextField.SetValueWithoutNotify(field.Placeholder);
                            m_TextField.IsPasswordField = field.IsPasswordField;
                        }
                        break;
                    case SpritePopupData sprite:
                        SetDisplayed(m_Image, true);
                        if (m_Image != null) m_Image.Style.BackgroundImage = sprite.Sprite != null ? new BackgroundImage(null, sprite.Sprite) : null;
                        break;
                    case YesNoPopupData yesNo:
                        // Both OK labels are replaced because either container may be the visible
                        // one.
                        SetLabel(m_OkButtonLabel, UILocalization.GetText(yesNo.YesButtonLocalizationID));
                        SetLabel(m_SingleOkButtonLabel, UILocalization.GetText(yesNo.YesButtonLocalizationID));
                        SetLabel(m_CancelButtonLabel, UILocalization.GetText(yesNo.NoButtonLocalizationID));
                        break;
                    default:
                        Log.Warning("Unknown custom popup data type: " + extra.GetType().Name, this);
                        break;
                }
            }

            UIAudio.Play(m_AppearSoundEffect);
            m_OkCallback = data.OkCallback;
            m_CancelCallback = data.CancelCallback;
        }

        /// <summary>
        /// Copies the callbacks and clears the state before calling out. A callback that requests
        /// another popup then finds none current, so the next one can open at once, and its new
        /// callbacks are not wiped by this method afterwards.
        /// </summary>
        public void OnButtonOk()
        {
            Show(false);
            var inputCallback = m_OkWithInputCallback;
            var okCallback = m_OkCallback;
            m_CurrentPopupData = null;
            m_OkWithInputCallback = null;
            m_OkCallback = null;
            m_CancelCallback = null;
            // Without a text field the input callback still runs and receives an empty string.
            if (inputCallback != null) inputCallback(m_TextField?.Value ?? "");
            else okCallback?.Invoke();
            // Opens the next waiting request, or does nothing if the callback has already caused
            // one to be shown.
            ShowPopupFromQueue();
        }

        /// <summary>
        /// Follows the same order as OnButtonOk, clearing before calling back, but runs only the
        /// cancel callback; text typed into the field is not passed on.
        /// </summary>
        public void OnButtonCancel()
        {
            Show(false);
            var cancelCallback = m_CancelCallback;
            m_CurrentPopupData = null;
            m_OkWithInputCallback = null;
            m_OkCallback = null;
            m_CancelCallback = null;
            cancelCallback?.Invoke();
            ShowPopupFromQueue();
        }

        /// <summary>
        /// The confirm action stays subscribed while no popup is shown, so this check keeps an
        /// ordinary confirm press from being taken as an answer.
        /// </summary>
        public void OnButtonContinue()
        {
            if (IsActivated) OnButtonOk();
        }

        /// <summary>
        /// Answers the current popup from code, running the same callbacks as the matching button.
        /// </summary>
        public void OnPopupSkip(bool pressOk, string text)
        {
            if (pressOk) OnButtonOk();
            else OnButtonCancel();
        }

        private static void SetDisplayed(VisualElement? e, bool shown)
        {
            if (e != null) e.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
        }

        private static void SetLabel(Label? label, string text)
        {
            if (label != null) label.Text = text;
        }
    }
}
