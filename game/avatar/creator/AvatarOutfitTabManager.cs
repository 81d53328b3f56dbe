/*
 * Turns a row of outfit buttons into numbered choices. Initialize wraps the outfit element in a
 * tab and hooks every button in it; a click goes to SelectButton, which moves the selected mark
 * and raises the static event with the button's position. The click handlers are remembered so
 * that OnDestroyed can unhook them.
 */
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>The saved outfits: one button each; choosing one loads the look stored under its number.</summary>
public class AvatarOutfitTabManager : Component
{
    public delegate void SaveSlotSelected(int index);

    // The listeners of this class's events, per world: two worlds' pages never hear each other.
    private sealed class Events
    {
        public SaveSlotSelected? Selected;
    }

    private static readonly WorldLocal<Events> s_Events = StaticManagers.Register(() => new Events());

    public static event SaveSlotSelected? OnSaveSlotSelected { add => s_Events.Value.Selected += value; remove => s_Events.Value.Selected -= value; }

    private static int Listeners(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    internal static int ListenerCount => Listeners(s_Events.Value.Selected);

    public SoundEffectTypeDefinition? m_OnSaveSlotSelectionSoundEffect;
    public Tab? m_Tab;
    private Button? m_SelectedOutfitButton;
    /// <summary>
    /// Keeps the very delegates that were added, because a lambda written anew would not match on
    /// removal.
    /// </summary>
    private readonly List<(Button Button, Action Click)> m_Clicks = new();

    public Button? SelectedOutfitButton => m_SelectedOutfitButton;

    public void Initialize(VisualElement container)
    {
        var element = container.Q("VE_Outfit");
        // Without an outfit element m_Tab stays null and no buttons are hooked.
        if (element == null) return;
        m_Tab = new Tab(Tab.Position.Right, element);
        foreach (var child in m_Tab.ScrollViewContainer?.Children() ?? Enumerable.Empty<VisualElement>())
        {
            if (child is not Button button) continue;
            Action click = () => SelectButton(button);
            button.Clicked += click;
            m_Clicks.Add((button, click));
        }
    }

    public void SelectButton(Button button)
    {
        Marking.Mark(button);
        // The old button is released so that it can be clicked again. Choosing the same button
        // twice skips this, or it would lose the mark it has just been given.
        if (!ReferenceEquals(m_SelectedOutfitButton, button)) UnselectButton(m_SelectedOutfitButton);
        m_SelectedOutfitButton = button;
        // The position counts all children, not just buttons: with a label first, the first button
        // reports 1. Without a container the number is -1.
        s_Events.Value.Selected?.Invoke(m_Tab?.ScrollViewContainer?.IndexOf(button) ?? -1);
    }

    public static void UnselectButton(Button? button) => Marking.Unmark(button);

    protected override void OnDestroyed()
    {
        foreach (var (b, c) in m_Clicks) b.Clicked -= c;
        m_Clicks.Clear();
    }
}
