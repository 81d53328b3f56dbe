/*
 * Shows a full-screen overlay on request and then hands the screen back to the HUD of the current
 * game mode. Callers use the static Raise methods, which invoke static events; an instance
 * subscribes its two Show methods to them on creation and unsubscribes when disabled or destroyed.
 * Each Show method first fills in the overlay element and then starts OverlaySequence, which opens
 * the page, times the fades and chooses the HUD.
 */
using System.Collections;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.UI;

namespace Nimbrel;

/// <summary>
/// Covers the game with a text (or a plain black screen) for a while, then returns to the level's HUD.
/// </summary>
public class TextOverlayUIController : UIController
{
    public delegate void TextOverlay(TextOverlaySettings settings);
    public delegate void BlackOverlay(float duration, float alpha);

    public const string s_OverlayPageName = "UITextOverlay";
    public const string s_FadeClassName = "opacity-0";
    public const float s_FadeSeconds = 0.3f;

    private sealed class State
    {
        public TextOverlay? TextOverlay;
        public BlackOverlay? BlackOverlay;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    /// <summary>
    /// Handlers are stored in the State object, not in the event. An event with its own accessors
    /// cannot be invoked by name, which is why the Raise methods call the State's delegates; with
    /// no subscriber they do nothing.
    /// </summary>
    public static event TextOverlay? textOverlay { add => s_State.Value.TextOverlay += value; remove => s_State.Value.TextOverlay -= value; }
    public static event BlackOverlay? blackOverlay { add => s_State.Value.BlackOverlay += value; remove => s_State.Value.BlackOverlay -= value; }

    public MenuController? m_PageMenuController;
    protected VisualElement? m_OverlayElement;

    public static void RaiseTextOverlay(TextOverlaySettings settings) => s_State.Value.TextOverlay?.Invoke(settings);

    public static void RaiseBlackOverlay(float duration, float alpha) => s_State.Value.BlackOverlay?.Invoke(duration, alpha);

    protected override void OnCreated()
    {
        // Removing first keeps the handler subscribed once even if this runs again; a double
        // subscription would start two sequences per request. Removing an absent handler has no
        // effect.
        textOverlay -= ShowTextOverlay;
        textOverlay += ShowTextOverlay;
        blackOverlay -= ShowBlackOverlay;
        blackOverlay += ShowBlackOverlay;
        base.OnCreated();
    }

    protected override void OnDisabled()
    {
        textOverlay -= ShowTextOverlay;
        blackOverlay -= ShowBlackOverlay;
    }

    protected override void OnDestroyed()
    {
        textOverlay -= ShowTextOverlay;
        blackOverlay -= ShowBlackOverlay;
        base.OnDestroyed();
    }

    protected override void InitializeUIElements()
    {
        base.InitializeUIElements();
        // Stays null if the page or the element is missing. The Show methods then skip the
        // visuals, but the sequence still runs and opens the menus.
        m_OverlayElement = m_PageRoot?.Q(s_OverlayPageName);
    }

    public void ShowTextOverlay(TextOverlaySettings settings)
    {
        var label = m_OverlayElement?.Q<Label>();
        if (label != null) label.Text = UILocalization.GetText(settings.LocalizationID, settings.Duration, settings.CustomTokens);
        if (settings.BackgroundImage != null && m_OverlayElement?.Q("VE_OverlayContainer") is { } container)
            container.Style.BackgroundImage = new BackgroundImage(null, settings.BackgroundImage);
        StartRoutine(OverlaySequence(settings.Duration));
    }

    public void ShowBlackOverlay(float duration, float alpha)
    {
        // Prefers the label with the auto-fit class and falls back to the first label of any kind.
        var label = m_OverlayElement?.Q<Label>(className: "LabelAutoFit") ?? m_OverlayElement?.Q<Label>();
        if (label != null) label.Text = "";
        if (m_OverlayElement?.Q("VE_OverlayContainer") is { } container)
        {
            // The picture has to go, or it would cover the plain colour set next.
            container.Style.BackgroundImage = null;
            container.Style.BackgroundColor = new UIColor(0, 0, 0, alpha);
        }
        StartRoutine(OverlaySequence(duration));
    }

    /// <summary>
    /// The duration counts from the removal of the fade class, so fading in is part of it. For a
    /// duration of 2, the class goes at 0.3 seconds, returns at 2.3, and the HUD opens at 2.6.
    /// </summary>
    private IEnumerator OverlaySequence(float duration)
    {
        m_PageMenuController?.OnEventOpenMenuRaised(s_OverlayPageName);
        yield return new WaitForSeconds(s_FadeSeconds);
        m_OverlayElement?.RemoveFromClassList(s_FadeClassName);
        yield return new WaitForSeconds(duration);
        m_OverlayElement?.AddToClassList(s_FadeClassName);
        yield return new WaitForSeconds(s_FadeSeconds);
        // In other modes, or without a scene manager, no menu is opened here.
        switch (GameSceneManager.Instance?.CurrentGameMode)
        {
            case GameMode.ClassQuest: m_PageMenuController?.OnEventOpenMenuRaised("UIHUDTeacher"); break;
            case GameMode.Campaign: m_PageMenuController?.OnEventOpenMenuRaised("UIHUD"); break;
        }
    }
}
