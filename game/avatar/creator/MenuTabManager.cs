/*
 * Turns the buttons in a tab's scroll container into a menu with one marked choice at a time.
 * Initialize comes first: it builds the tab and hooks a click to each button, and before it runs
 * SelectButton can only mark the button it is given. A click goes through SelectButton, which
 * marks the button, unmarks its siblings and raises the static event with the button's position.
 * SelectButtonVisually takes the same path without raising the event.
 */
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>The creator's top menu: clothing, appearance and outfits; the chosen button ignores the pointer.</summary>
public class MenuTabManager : Component
{
    public delegate void MenuSelected(int index);

    // The listeners of this class's events, per world: two worlds' pages never hear each other.
    private sealed class Events
    {
        public MenuSelected? OnMenuSelected;
    }

    private static readonly WorldLocal<Events> s_Events = StaticManagers.Register(() => new Events());

    public static event MenuSelected? OnMenuSelected { add => s_Events.Value.OnMenuSelected += value; remove => s_Events.Value.OnMenuSelected -= value; }

    private static int Listeners(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    internal static int ListenerCount => Listeners(s_Events.Value.OnMenuSelected);

    public Tab? m_Tab;
    public SoundEffectTypeDefinition? m_OnMenuSelectionSoundEffect;
    private readonly List<(Button Button, Action Click)> m_Clicks = new();

    public void Initialize(VisualElement container)
    {
        // Handlers of an earlier run come off first, otherwise a second call on the same buttons
        // would raise the event twice per click.
        foreach (var (b, c) in m_Clicks) b.Clicked -= c;
        m_Clicks.Clear();
        m_Tab = new Tab(Tab.Position.Right, container);
        var buttons = m_Tab.ScrollViewContainer;
        if (buttons == null) return;
        foreach (var child in buttons.Children())
        {
            // A hidden child stays in the container and still counts: with one hidden at position
            // 1, the button after it reports 2.
            if (child.ClassListContains("disableInBuild")) { child.Style.Display = DisplayStyle.None; continue; }
            if (child is not Button button) continue;
            Action click = () => SelectButton(button, true);
            button.Clicked += click;
            m_Clicks.Add((button, click));
        }
    }

    public void SelectButton(Button button, bool raise)
    {
        Marking.Mark(button);
        var container = m_Tab?.ScrollViewContainer;
        if (container == null) return;
        foreach (var child in container.Children())
            if (child is Button other && !ReferenceEquals(other, button)) UnselectButton(other);
        if (raise) s_Events.Value.OnMenuSelected?.Invoke(container.IndexOf(button));
    }

    public void SelectButtonVisually(int index)
    {
        var container = m_Tab?.ScrollViewContainer;
        // With three children, 0 to 2 are accepted; -1 and 3 leave the current mark alone.
        if (container == null || index < 0 || index >= container.ChildCount) return;
        var child = container.Children().ElementAt(index);
        var button = child as Button ?? child.Q<Button>();
        if (button != null) SelectButton(button, false);
    }

    public void UnselectButton(Button? button) => Marking.Unmark(button);

    protected override void OnDestroyed()
    {
        foreach (var (b, c) in m_Clicks) b.Clicked -= c;
        m_Clicks.Clear();
    }
}
