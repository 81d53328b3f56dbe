/*
 * Keeps one on-screen text in step with the current localization. Initialize finds the element to
 * write to, fills it and subscribes to the two static localization events; each event then runs
 * ReloadText again. OnDestroyed unsubscribes, since the static events would otherwise keep the
 * destroyed component referenced.
 */
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>A label, button or text field showing one localized text.</summary>
public class LocalizedUIComponent : UIBase_Component
{
    public string m_LocalizationID = "";
    public bool m_ForceCapslock;

    protected Label? m_Label;
    protected Button? m_Button;
    protected TextField? m_TextField;
    /// <summary>
    /// Keeps a repeated Initialize from subscribing twice, which would reload the text twice per
    /// event.
    /// </summary>
    private bool m_Subscribed;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Label = GetUIComponentFromLayout<Label>();
        // Only the first kind found is kept, so at most one of the three fields is set.
        if (m_Label == null) m_Button = GetUIComponentFromLayout<Button>();
        if (m_Label == null && m_Button == null) m_TextField = GetUIComponentFromLayout<TextField>();
        ReloadText();
        if (!m_Subscribed)
        {
            m_Subscribed = true;
            UILocalization.LocalizationChangedEvent += OnLocalizationChanged;
            UILocalization.LanguageChangedEvent += OnLanguageChanged;
        }
    }

    private void OnLocalizationChanged(bool success) => ReloadText();
    private void OnLanguageChanged(Quillon.Localization.Language language) => ReloadText();

    public void ReloadText()
    {
        if (string.IsNullOrEmpty(m_LocalizationID))
        {
            Log.Warning(m_componentLayoutName + " has no LocalizationID", this);
            return;
        }
        var text = UILocalization.GetText(m_LocalizationID);
        var shown = m_ForceCapslock ? text.ToUpperInvariant() : text;
        // A text field receives the text as localized; forced capitals apply only to labels and
        // buttons.
        if (m_Label != null) m_Label.Text = shown;
        else if (m_TextField != null) m_TextField.SetValueWithoutNotify(text);
        else if (m_Button != null)
        {
            var inner = m_Button.Q<Label>();
            if (inner != null) inner.Text = shown;
            else m_Button.Text = shown;
        }
    }

    protected override void OnDestroyed()
    {
        UILocalization.LocalizationChangedEvent -= OnLocalizationChanged;
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
    }
}
