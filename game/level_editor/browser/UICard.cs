/*
 * Builds a card from a layout, finds its two buttons by name and moves them between states by
 * adding and removing style classes. A click does not turn the card: it only reports to the card
 * selector, passing this card for the face and null for the back, and plays a sound. The turning
 * is done by Select and Deselect, which nothing in this class calls. Both change one button at
 * once and leave the rest to timers that After keeps in m_Pending, so Release has to run when the
 * card is dropped.
 */
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.LevelEditor;

/// <summary>
/// A flip card on a UI document: a face button and a back button in an instance of the card's layout. Opening
/// turns the face away ("flipped") and then the back towards the player, each step timed by the style sheet's
/// transition of the button that moves.
/// </summary>
public class UICard
{
    public const string FlippedClass = "flipped";
    public const string InteractableClass = "interactable";

    protected VisualElement m_CardVisualElementInstance;
    protected Button? m_CardFrontButton;
    protected Button? m_CardBackButton;
    protected ICardSelector? m_CardSelector;
    protected SoundEffectTypeDefinition? m_CardFlipSoundEffectSO;
    protected SoundEffectTypeDefinition? m_CardClickSoundEffectSO;

    private readonly List<TimerHandle> m_Pending = new();

    /// <summary>
    /// The button names and RegisterButtons are virtual and used here, so an override runs before
    /// the body of the derived constructor and must not rely on anything set there.
    /// </summary>
    public UICard(LayoutAsset cardLayout, VisualElement parent, ICardSelector? cardSelector)
    {
        m_CardVisualElementInstance = cardLayout.Instantiate();
        parent.Add(m_CardVisualElementInstance);
        m_CardSelector = cardSelector;
        m_CardFrontButton = m_CardVisualElementInstance.Q<Button>(CardFrontButtonSelector);
        m_CardBackButton = m_CardVisualElementInstance.Q<Button>(CardBackButtonSelector);
        RegisterButtons();
    }

    public VisualElement CardVisualElementInstance => m_CardVisualElementInstance;

    public Button? CardFrontButton => m_CardFrontButton;

    public Button? CardBackButton => m_CardBackButton;

    public virtual string CardFrontButtonSelector => "BUCheckLevel";

    public virtual string CardBackButtonSelector => "BUPlayLevel";

    public virtual void SetSoundEffects(SoundEffectTypeDefinition? flip, SoundEffectTypeDefinition? click)
    {
        m_CardFlipSoundEffectSO = flip;
        m_CardClickSoundEffectSO = click;
    }

    /// <summary>
    /// Adds the handlers without checking for earlier ones: a second call without UnRegisterButtons
    /// between them would handle each click twice.
    /// </summary>
    public virtual void RegisterButtons()
    {
        if (m_CardFrontButton != null) m_CardFrontButton.Clicked += OnCardFrontButtonClicked;
        if (m_CardBackButton != null) m_CardBackButton.Clicked += OnCardBackButtonClicked;
    }

    public virtual void UnRegisterButtons()
    {
        if (m_CardFrontButton != null) m_CardFrontButton.Clicked -= OnCardFrontButtonClicked;
        if (m_CardBackButton != null) m_CardBackButton.Clicked -= OnCardBackButtonClicked;
    }

    /// <summary>Stops listening to the buttons and drops the flip steps still to come.</summary>
    public virtual void Release()
    {
        UnRegisterButtons();
        foreach (var timer in m_Pending) timer.Cancel();
        m_Pending.Clear();
    }

    public virtual void OnCardFrontButtonClicked()
    {
        m_CardSelector?.SelectCard(this);
        m_CardFlipSoundEffectSO?.Play();
    }

    public virtual void OnCardBackButtonClicked()
    {
        m_CardSelector?.SelectCard(null);
        m_CardClickSoundEffectSO?.Play();
    }

    public virtual void Select()
    {
        if (m_CardFrontButton == null || m_CardBackButton == null) return;
        m_CardFrontButton.AddToClassList(FlippedClass);
        m_CardFrontButton.RemoveFromClassList(InteractableClass);
        var back = m_CardBackButton;
        // The wait is the face's own transition: with 0.3 s on the face, the back starts to turn
        // 0.3 s after the face did.
        After(m_CardFrontButton, () => back.RemoveFromClassList(FlippedClass));
    }

    public virtual void Deselect()
    {
        if (m_CardFrontButton == null || m_CardBackButton == null) return;
        var front = m_CardFrontButton;
        m_CardBackButton.AddToClassList(FlippedClass);
        After(m_CardBackButton, () =>
        {
            front.RemoveFromClassList(FlippedClass);
            // The face takes clicks' styling back only after its own turn. With 0.3 s on the back
            // and 0.2 s on the face, this class arrives 0.5 s after Deselect.
            After(front, () => front.AddToClassList(InteractableClass));
        });
    }

    /// <summary>The first transition duration of the button's resolved style, in seconds.</summary>
    public static float TransitionSeconds(VisualElement button)
    {
        var durations = button.ResolvedStyle.TransitionDuration;
        // Without a duration the next step is scheduled with a delay of 0.
        return durations.Count > 0 ? durations[0] : 0f;
    }

    private void After(VisualElement button, Action step)
    {
        // Declared ahead of the lambda so that the step can take its own handle out of m_Pending
        // before it runs.
        TimerHandle? handle = null;
        handle = Timers.Schedule(TransitionSeconds(button), () =>
        {
            if (handle != null) m_Pending.Remove(handle);
            step();
        });
        m_Pending.Add(handle);
    }
}
