/*
 * Shows a localized placeholder as the field's real value, so much of the code keeps placeholder
 * and typed text apart. Initialize finds the elements, remembers the authored length limit and
 * wires the events. After that, focus-in removes the placeholder, focus-out puts it back into an
 * empty field, and a value change marks the field as edited. m_PlaceHolderActive tells which of
 * the two the value is; the length limit, password mask and button icon switch with it. The static
 * localization events refresh a showing placeholder until OnDestroyed unsubscribes.
 */
using Engine.UI;
using Nimbrel.Audio;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>
/// A form field: a localized placeholder shown as the value while the field is empty and unfocused, an optional
/// password mode with a show/hide button, an edit button, error and success marks and an "edited" flag.
/// </summary>
public class UITextField : UIBase_Component
{
    public bool m_IsPasswordField;
    public BackgroundImage? m_ShowPasswordIcon;
    public BackgroundImage? m_HidePasswordIcon;
    public BackgroundImage? m_EditFieldIcon;
    public string m_PlaceHolderText = "";
    public SoundEffectTypeDefinition? m_EditButtonSoundEffect;
    public SoundEffectTypeDefinition? m_ShowPasswordSound;
    public SoundEffectTypeDefinition? m_HidePasswordSound;
    /// <summary>
    /// Receives every changed value of this field through OnValueChanged; the copy goes one way,
    /// from here to there.
    /// </summary>
    public UITextField? m_OverrideTextField;

    protected TextField? m_TextField;
    protected Button? m_Interactable;
    protected bool m_HasBeenEdited;
    protected VisualElement? m_SuccessIcon;
    protected Label? m_ErrorLabel;
    /// <summary>
    /// While true, the element's value is placeholder text and not input, so code that reads the
    /// value has to test this first.
    /// </summary>
    protected bool m_PlaceHolderActive;
    /// <summary>
    /// Read from the element in Initialize before the placeholder lifts the limit to -1; both ways
    /// out of the placeholder restore the limit from here.
    /// </summary>
    private int m_AuthoredMaxLength = -1;
    /// <summary>
    /// Tracks whether the placeholder's focus-in callback is registered, so wiring twice or
    /// unwiring twice does nothing.
    /// </summary>
    private bool m_PlaceholderFocusInWired;
    private bool m_Subscribed;

    public TextField? TextFieldElement => m_TextField;
    public Button? Interactable => m_Interactable;
    public bool IsPasswordField => m_IsPasswordField;
    public bool HasBeenEdited => m_HasBeenEdited;
    public bool IsPlaceholderActive => m_PlaceHolderActive;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_TextField = GetUIComponentFromLayout<TextField>();
        if (m_TextField != null)
        {
            m_AuthoredMaxLength = m_TextField.MaxLength;
            if (!string.IsNullOrEmpty(m_PlaceHolderText))
            {
                // The placeholder may be longer than what the user may type.
                m_TextField.MaxLength = -1;
                m_TextField.SetValueWithoutNotify(UILocalization.GetText(m_PlaceHolderText));
                WirePlaceholderFocusIn();
                m_TextField.RegisterCallback<FocusOutEvent>(OnPlaceholderFocusOut);
                m_PlaceHolderActive = true;
            }
            m_TextField.RegisterValueChangedCallback<string>(OnValueChanged);
            m_TextField.SelectAllOnFocus = true;
            m_TextField.RegisterCallback<FocusInEvent>(OnFocusInEvent);
        }

        m_Interactable = m_FullComponent?.Q<Button>();
        if (m_Interactable != null)
        {
            // The mode at this moment picks the one handler; SetAsPasswordField swaps it if the
            // field becomes a password field later.
            if (m_IsPasswordField) m_Interactable.Clicked += PasswordFieldButtonClicked;
            else m_Interactable.Clicked += OnEditFieldButton;
        }

        m_ErrorLabel = m_FullComponent?.Q<Label>("LA_Error");
        m_SuccessIcon = m_FullComponent?.Q("VE_Success");

        if (!m_Subscribed)
        {
            // A second Initialize must not subscribe again, because OnDestroyed removes each
            // handler just once.
            m_Subscribed = true;
            UILocalization.LocalizationChangedEvent += OnLocalizationChanged;
            UILocalization.LanguageChangedEvent += OnLanguageChanged;
        }
    }

    private void WirePlaceholderFocusIn()
    {
        if (m_TextField == null || m_PlaceholderFocusInWired) return;
        m_PlaceholderFocusInWired = true;
        m_TextField.RegisterCallback<FocusInEvent>(OnPlaceholderFocusIn);
    }

    private void UnwirePlaceholderFocusIn()
    {
        if (m_TextField == null || !m_PlaceholderFocusInWired) return;
        m_PlaceholderFocusInWired = false;
        m_TextField.UnregisterCallback<FocusInEvent>(OnPlaceholderFocusIn);
    }

    private void OnPlaceholderFocusIn(FocusInEvent evt) => RemovePlaceholderText();

    private void OnPlaceholderFocusOut(FocusOutEvent evt) => SetTextFieldPlaceholder();

    private void OnFocusInEvent(FocusInEvent evt) => OnFocusIn();

    protected void RemovePlaceholderText()
    {
        if (m_TextField == null) return;
        m_TextField.SetValueWithoutNotify("");
        // Without this the next focus would run the removal again and wipe what the user has
        // typed.
        UnwirePlaceholderFocusIn();
        // The placeholder lifted the limit; typed text gets the authored one back.
        m_TextField.MaxLength = m_AuthoredMaxLength;
        DisableError();
        if (m_IsPasswordField)
        {
            // The mask goes on only now, since a masked placeholder could not be read.
            m_TextField.IsPasswordField = true;
            SetButtonIcon(m_ShowPasswordIcon);
        }
        m_PlaceHolderActive = false;
        var field = m_TextField;
        field.Schedule.Execute(field.SelectAll);
    }

    protected void SetTextFieldPlaceholder()
    {
        // Any text stays: what the user typed, and also a placeholder that is still showing.
        if (m_TextField == null || m_TextField.Value.Length > 0) return;
        m_TextField.MaxLength = -1;
        // Set without notification, because OnValueChanged would mark the field as edited and
        // unwire the focus-in callback.
        m_TextField.SetValueWithoutNotify(UILocalization.GetText(m_PlaceHolderText));
        WirePlaceholderFocusIn();
        if (m_IsPasswordField)
        {
            m_TextField.IsPasswordField = false;
            SetButtonIcon(m_EditFieldIcon);
        }
        m_PlaceHolderActive = true;
        // A field left empty counts as untouched again, even if something was typed and deleted
        // before.
        m_HasBeenEdited = false;
    }

    private void OnFocusIn()
    {
        // One focus can run both focus-in callbacks, in either order, as the placeholder's is
        // registered anew after each return. If that one ran first, the value is already empty; if
        // it is still to run, the flag is set. Both cases leave the selecting to
        // RemovePlaceholderText.
        if (m_TextField == null || m_PlaceHolderActive || m_TextField.Value.Length == 0) return;
        var field = m_TextField;
        field.Schedule.Execute(field.SelectAll);
    }

    protected virtual void OnValueChanged(ChangeEvent<string> evt)
    {
        // A value set while the placeholder was showing must survive the next focus, which would
        // otherwise clear it.
        UnwirePlaceholderFocusIn();
        m_HasBeenEdited = true;
        DisableError();
        // Assigned with notification, so the other field's own change handling runs as well.
        if (m_OverrideTextField?.TextFieldElement is { } mirror) mirror.Value = evt.NewValue;
    }

    /// <summary>Sets the value with change notification, so the field counts as edited.</summary>
    public void SetTextViaMethode(string text)
    {
        if (m_TextField == null) return;
        // The flag has to fall before the value is set: while it is true, ReloadText replaces the
        // value with the placeholder at the next language change.
        if (m_PlaceHolderActive)
        {
            m_PlaceHolderActive = false;
            m_TextField.MaxLength = m_AuthoredMaxLength;
        }
        // For an equal text the handler is called directly, so the field counts as edited even
        // when the value does not change.
        if (m_TextField.Value == text) OnValueChanged(new ChangeEvent<string>(text, text));
        else m_TextField.Value = text;
    }

    private void PasswordFieldButtonClicked()
    {
        if (m_TextField == null) return;
        SoundEffectTypeDefinition? sound;
        // With the placeholder showing there is nothing to reveal, so the button starts editing
        // instead.
        if (m_PlaceHolderActive)
        {
            m_TextField.Focus();
            m_TextField.SelectAll();
            sound = m_EditButtonSoundEffect;
        }
        else
        {
            TogglePasswordVisibility();
            // Read after the toggle: masked now means the password was just hidden, so the hide
            // sound plays.
            sound = m_TextField.IsPasswordField ? m_HidePasswordSound : m_ShowPasswordSound;
        }
        UIAudio.Play(sound);
    }

    public void TogglePasswordVisibility()
    {
        if (m_TextField == null) return;
        m_TextField.IsPasswordField = !m_TextField.IsPasswordField;
        // The icon offers the next action and not the current state: a masked field shows the
        // "show" icon.
        SetButtonIcon(m_TextField.IsPasswordField ? m_ShowPasswordIcon : m_HidePasswordIcon);
    }

    public void SetAsPasswordField()
    {
        if (m_IsPasswordField) return;
        m_IsPasswordField = true;
        // A showing placeholder stays readable; RemovePlaceholderText masks the field once it
        // goes.
        if (m_TextField != null && !m_PlaceHolderActive) m_TextField.IsPasswordField = true;
        if (m_Interactable != null)
        {
            // Before Initialize there is no button yet, and Initialize then wires the password
            // handler from the flag set above.
            m_Interactable.Clicked -= OnEditFieldButton;
            m_Interactable.Clicked += PasswordFieldButtonClicked;
        }
    }

    private void OnEditFieldButton()
    {
        if (m_TextField == null) return;
        m_TextField.Focus();
        m_TextField.SelectAll();
        UIAudio.Play(m_EditButtonSoundEffect);
    }

    public void ClearEditListner()
    {
        // Takes off the edit handler alone, so that a caller can give the button another action; a
        // password field's handler stays.
        if (m_Interactable != null) m_Interactable.Clicked -= OnEditFieldButton;
    }

    /// <summary>Gives the button its own edit handler back (once, whatever was there before).</summary>
    public void AddEditListner()
    {
        if (m_Interactable == null) return;
        m_Interactable.Clicked -= OnEditFieldButton;
        m_Interactable.Clicked += OnEditFieldButton;
    }

    private void SetButtonIcon(BackgroundImage? icon)
    {
        if (m_Interactable?.Q("VE_Icon") is { } e) e.Style.BackgroundImage = icon;
    }

    /// <summary>
    /// The text is shown as given, without a localization lookup. Error and success exclude each
    /// other: this hides the success icon, and ActivateSuccessIndicator clears the error.
    /// </summary>
    public void ActivateError(string errorCode)
    {
        if (m_ErrorLabel != null) m_ErrorLabel.Text = errorCode;
        DisableSuccessIndicator();
        if (m_FullComponent == null) return;
        m_FullComponent.RemoveFromClassList("noError");
        m_FullComponent.AddToClassList("error");
        foreach (var child in m_FullComponent.Children()) child.RemoveFromClassList("noError");
    }

    /// <summary>
    /// Switches the classes only; the error label keeps its last text.
    /// </summary>
    public void DisableError()
    {
        if (m_FullComponent == null) return;
        m_FullComponent.RemoveFromClassList("error");
        m_FullComponent.AddToClassList("noError");
        foreach (var child in m_FullComponent.Children()) child.RemoveFromClassList("error");
    }

    public void ActivateSuccessIndicator()
    {
        DisableError();
        if (m_SuccessIcon != null) m_SuccessIcon.Style.Display = DisplayStyle.Flex;
    }

    public void DisableSuccessIndicator()
    {
        if (m_SuccessIcon != null) m_SuccessIcon.Style.Display = DisplayStyle.None;
    }

    private void OnLocalizationChanged(bool success) => ReloadText();
    private void OnLanguageChanged(Language language) => ReloadText();

    public void ReloadText()
    {
        // Typed text is never translated: without the flag the value belongs to the user.
        if (m_TextField != null && m_PlaceHolderActive)
            m_TextField.SetValueWithoutNotify(UILocalization.GetText(m_PlaceHolderText));
    }

    protected override void OnDestroyed()
    {
        if (m_TextField != null)
        {
            m_TextField.UnregisterValueChangedCallback<string>(OnValueChanged);
            UnwirePlaceholderFocusIn();
            m_TextField.UnregisterCallback<FocusOutEvent>(OnPlaceholderFocusOut);
            m_TextField.UnregisterCallback<FocusInEvent>(OnFocusInEvent);
        }
        // These events are static and would otherwise keep this field alive and go on calling it
        // after its destruction.
        UILocalization.LocalizationChangedEvent -= OnLocalizationChanged;
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
    }
}
