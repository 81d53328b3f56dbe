/*
 * Shows a list of skin colour buttons and raises a static event with the colour that is clicked.
 * Initialize must find the colour container first; without it there is no tab, and Activate and
 * Disable have no effect. Activate refills the list from the avatar manager's palette and then
 * opens the tab. The clicks share m_SelectedColorButton, which remembers the marked button so that
 * only that one needs unmarking.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Quillon.Localization;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>The skin colours of palette 0, rebuilt each time the panel opens, so none is marked then.</summary>
public class SkinComplexionTabManager : Component
{
    public delegate void SkinComplexionSelected(Engine.Mathematics.Color color);

    // The listeners of this class's events, per world: two worlds' pages never hear each other.
    private sealed class Events
    {
        public SkinComplexionSelected? Selected;
    }

    private static readonly WorldLocal<Events> s_Events = StaticManagers.Register(() => new Events());

    public static event SkinComplexionSelected? OnSkinComplexionSelected { add => s_Events.Value.Selected += value; remove => s_Events.Value.Selected -= value; }

    private static int Listeners(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    internal static int ListenerCount => Listeners(s_Events.Value.Selected);

    public object? m_Icon;
    public string m_MenuLID = "";
    public Tab? m_Tab;
    public LayoutAsset? m_ColorButton;
    public SoundEffectTypeDefinition? m_OnTabActivateSoundEffect, m_OnComplexionSelectionSoundEffect;
    private Button? m_SelectedColorButton;

    public object? Icon => m_Icon;
    public string MenuLID => m_MenuLID;

    public void Initialize(VisualElement container)
    {
        var element = container.Q("VE_ColorContainer");
        if (element == null) return;
        // The tab gets its opening sound from this component, so the sound has to be set before
        // Initialize runs.
        m_Tab = new Tab(Tab.Position.Right, element) { m_OnTabActivateSoundEffect = m_OnTabActivateSoundEffect };
        if (m_Tab.Header != null) m_Tab.Header.Text = LocalizationManager.GetText(m_MenuLID);
        if (m_Tab.HeaderIcon != null && m_Icon != null) m_Tab.HeaderIcon.Style.BackgroundImage = new BackgroundImage(null, m_Icon);
    }

    public void Activate()
    {
        InitializeComplexionColors();
        m_Tab?.Activate();
    }

    public void Disable() => m_Tab?.Disable();

    public void InitializeComplexionColors()
    {
        var list = m_Tab?.ScrollViewContainer;
        if (list == null) return;
        list.Clear();
        // The remembered button was just cleared from the list; forgetting it keeps the next click
        // from unmarking a discarded element.
        m_SelectedColorButton = null;
        // Without an avatar manager or a palette the list simply stays empty.
        foreach (var colour in AvatarManager.Instance?.GetColorPalette(0)?.Colors ?? Array.Empty<Engine.Mathematics.Color>())
        {
            if (m_ColorButton?.Instantiate().Q<Button>() is not { } button) continue;
            if (button.Q("VE_Icon") is { } icon) icon.Style.BackgroundColor = new UIColor(colour.R, colour.G, colour.B, colour.A);
            // Listeners hear the colour before the marks change. The old button is unmarked before
            // the new one is marked, so if both were the same button it would still end up marked.
            button.Clicked += () =>
            {
                s_Events.Value.Selected?.Invoke(colour);
                UnselectButton(m_SelectedColorButton);
                SelectButton(button);
                m_SelectedColorButton = button;
                UIAudio.Play(m_OnComplexionSelectionSoundEffect);
            };
            list.Add(button);
        }
    }

    public static void SelectButton(Button? button) => Marking.Mark(button);

    public static void UnselectButton(Button? button) => Marking.Unmark(button);
}
