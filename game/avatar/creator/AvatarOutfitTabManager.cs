using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>The saved outfits: one button each; choosing one loads the look stored under its number.</summary>
public class AvatarOutfitTabManager : Component
{
    public delegate void SaveSlotSelected(int index);

    private static readonly WorldEvent<SaveSlotSelected> s_Selected = new();

    public static event SaveSlotSelected? OnSaveSlotSelected { add => s_Selected.Add(value); remove => s_Selected.Remove(value); }

    internal static int ListenerCount => s_Selected.Count;

    public SoundEffectTypeDefinition? m_OnSaveSlotSelectionSoundEffect;
    public Tab? m_Tab;
    private Button? m_SelectedOutfitButton;
    private readonly List<(Button Button, Action Click)> m_Clicks = new();

    public Button? SelectedOutfitButton => m_SelectedOutfitButton;

    public void Initialize(VisualElement container)
    {
        var element = container.Q("VE_Outfit");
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
        if (!ReferenceEquals(m_SelectedOutfitButton, button)) UnselectButton(m_SelectedOutfitButton);
        m_SelectedOutfitButton = button;
        s_Selected.Handlers?.Invoke(m_Tab?.ScrollViewContainer?.IndexOf(button) ?? -1);
    }

    public static void UnselectButton(Button? button) => Marking.Unmark(button);

    protected override void OnDestroyed()
    {
        foreach (var (b, c) in m_Clicks) b.Clicked -= c;
        m_Clicks.Clear();
    }
}
