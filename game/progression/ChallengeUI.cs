/*
 * Binds a card's texts and images to one challenge definition and redraws them whenever that
 * definition reports a new completed count. SetChallenge is the way in: OnStarted calls it with
 * the configured challenge, and other code may call it to point the card elsewhere. The change
 * handler redraws at once but only queues the bounce, which OnUpdate plays when the card is
 * visible. OnDestroyed has to release the handler, because the definition is shared and would
 * otherwise keep calling a destroyed card.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Progression;
using Quillon.Localization;
using Color = Engine.Mathematics.Color;

namespace Nimbrel.UI;

/// <summary>A card for one challenge inside a level or on a level-end panel; it bounces once the challenge is earned and the card shows.</summary>
public class ChallengeUI : Component
{
    public ChallengeTypeDefinition? m_Challenge;
    public CanvasGroup? m_CanvasGroup;
    public ChallengeDetailUI? m_ChallengeDetailUI;
    public CanvasText? m_Title, m_Experience, m_CompleteCount;
    public CanvasImage? m_Image, m_Background, m_ExperienceBackground;
    public GameObject? m_CompleteCountPanel;
    public Material? m_ChallengeLockedMaterial;
    public Color m_CompleteColor = Color.White;
    public Color m_IncompleteColor = Color.White;
    public bool m_QueueVictoryAnimation;

    public static readonly Vector3 PunchSize = new(0.5f, 0.5f, 0.5f);
    public const float PunchDuration = 0.5f;

    /// <summary>
    /// The definition that currently holds this card's handler. It is kept apart from m_Challenge
    /// because that field is public and can be assigned without subscribing, so it may not name the
    /// definition to unsubscribe from.
    /// </summary>
    private ChallengeTypeDefinition? m_Subscribed;

    public CanvasGroup? CanvasGroup => m_CanvasGroup;
    public ChallengeDetailUI? ChallengeDetailUI => m_ChallengeDetailUI;
    public ChallengeTypeDefinition? Challenge => m_Challenge;

    protected override void OnStarted() => SetChallenge(m_Challenge);

    public void SetChallenge(ChallengeTypeDefinition? challenge)
    {
        // Null is ignored, so the card keeps its previous challenge and subscription.
        if (challenge == null) return;
        // Unsubscribing first keeps a single handler even when the same challenge is set twice, as
        // when a call comes before OnStarted repeats it.
        if (m_Subscribed != null) m_Subscribed.CompleteChangedEvent -= OnChallengeCompleteChanged;
        m_Challenge = challenge;
        UpdateVisuals();
        challenge.CompleteChangedEvent += OnChallengeCompleteChanged;
        m_Subscribed = challenge;
    }

    public void UpdateVisuals()
    {
        var challenge = m_Challenge;
        if (challenge == null) return;
        if (m_Title != null) m_Title.Text = challenge.GetChallengeName();
        if (m_Experience != null) m_Experience.Text = challenge.Experience + " " + LocalizationManager.GetText("UI_XP");
        if (m_CompleteCount != null) m_CompleteCount.Text = challenge.GetCompleteCount().ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool completed = challenge.IsCompleted();
        var colour = completed ? m_CompleteColor : m_IncompleteColor;
        if (completed)
        {
            if (m_Experience != null) m_Experience.Enabled = false;
            if (m_ExperienceBackground != null) m_ExperienceBackground.Enabled = false;
            if (m_Image != null) m_Image.Material = null;
        }
        else if (m_Image != null) m_Image.Material = m_ChallengeLockedMaterial;
        if (m_Image != null) m_Image.Sprite = challenge.Sprite;
        if (m_Background != null) m_Background.Color = colour;
        if (m_ExperienceBackground != null) m_ExperienceBackground.Color = colour;
        // The count panel is for repeated completions: a count of 1 hides it, 2 shows it.
        if (m_CompleteCountPanel != null) m_CompleteCountPanel.SetActive(challenge.GetCompleteCount() > 1);
    }

    public void OnChallengeCompleteChanged(ChallengeTypeDefinition challenge, int completedCount, bool whileLoading)
    {
        // Drops events from a subscribed definition that m_Challenge no longer names.
        if (challenge != m_Challenge) return;
        UpdateVisuals();
        // Being a flag, this merges several completions on a hidden card into one bounce.
        if (challenge.IsCompleted()) m_QueueVictoryAnimation = true;
    }

    // A card on a hidden panel waits until the panel shows before it bounces.
    protected override void OnUpdate()
    {
        // A card without a canvas group counts as visible, so its bounce plays on the next update.
        if (!m_QueueVictoryAnimation || (m_CanvasGroup != null && m_CanvasGroup.Alpha <= 0f)) return;
        PlayCompleteAnimation();
        m_QueueVictoryAnimation = false;
    }

    public void PlayCompleteAnimation()
    {
        Transform.PunchScale(PunchSize, PunchDuration, 10, 0f);
    }

    public void ShowChallengeDetails()
    {
        if (m_ChallengeDetailUI != null && m_Challenge != null) m_ChallengeDetailUI.Show(m_Challenge);
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed != null) m_Subscribed.CompleteChangedEvent -= OnChallengeCompleteChanged;
        m_Subscribed = null;
    }
}
