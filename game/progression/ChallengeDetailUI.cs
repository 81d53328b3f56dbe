/*
 * Fills a card from a challenge and animates it open and shut. Show updates the texts and images,
 * activates the object and runs ShowRoutine; Hide runs CloseRoutine, which deactivates the object
 * at its end. Both go through Animate, which stops the routine in progress so that only one runs
 * at a time. Opening widens the panel and then raises it, and closing does the reverse.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Progression;
using Quillon.Localization;
using Color = Engine.Mathematics.Color;

namespace Nimbrel.UI;

/// <summary>A larger card with a challenge's description that unfolds and folds with a short scale animation.</summary>
public class ChallengeDetailUI : Component
{
    public CanvasText? m_Title, m_Description, m_Experience, m_CompleteCount;
    public CanvasImage? m_Image, m_Background, m_ExperienceBackground;
    public GameObject? m_CompleteCountPanel;
    public RectTransform? m_ParentPanel;
    public Material? m_ChallengeLockedMaterial;
    public Color m_CompleteColor = Color.White;
    public Color m_IncompleteColor = Color.White;
    public ChallengeTypeDefinition? m_DefaultChallenge;

    public const float StepDuration = 0.1f;
    /// <summary>
    /// Above zero so that the panel is a thin strip, not invisible, while its width changes.
    /// </summary>
    public const float FoldedHeight = 0.05f;

    /// <summary>
    /// The running routine, or null once it has run to its end.
    /// </summary>
    private Routine? m_Animation;

    protected override void OnStarted()
    {
        if (m_DefaultChallenge != null) Show(m_DefaultChallenge);
    }

    public void Show(ChallengeTypeDefinition challenge)
    {
        UpdateVisuals(challenge);
        // CloseRoutine leaves the object inactive, so it is switched on before the unfolding
        // starts.
        GameObject.SetActive(true);
        Animate(ShowRoutine());
    }

    public void Hide() => Animate(CloseRoutine());

    public void UpdateVisuals(ChallengeTypeDefinition challenge)
    {
        if (m_Title != null) m_Title.Text = challenge.GetChallengeName();
        if (m_Description != null)
        {
            m_Description.Text = challenge.GetChallengeDescription();
            m_Description.Enabled = challenge.HasChallengeDescription();
        }
        if (m_Experience != null) m_Experience.Text = challenge.Experience + " " + LocalizationManager.GetText("UI_XP");
        if (m_CompleteCount != null) m_CompleteCount.Text = challenge.GetCompleteCount().ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool completed = challenge.IsCompleted();
        if (m_Image != null)
        {
            // The locked material is used only until the challenge is completed; null takes it off
            // again when the card is reused.
            m_Image.Material = completed ? null : m_ChallengeLockedMaterial;
            m_Image.Sprite = challenge.Sprite;
        }
        var colour = completed ? m_CompleteColor : m_IncompleteColor;
        if (m_Background != null) m_Background.Color = colour;
        if (m_ExperienceBackground != null) m_ExperienceBackground.Color = colour;
        // The count panel appears from the second completion on; at 0 or 1 it is hidden.
        if (m_CompleteCountPanel != null) m_CompleteCountPanel.SetActive(challenge.GetCompleteCount() > 1);
    }

    private void Animate(IEnumerator routine)
    {
        if (m_Animation != null) StopRoutine(m_Animation);
        m_Animation = StartRoutine(routine);
    }

    /// <summary>
    /// With no parent panel set, the card scales its own transform.
    /// </summary>
    private Transform Panel => m_ParentPanel?.Transform ?? Transform;

    private IEnumerator ShowRoutine()
    {
        var panel = Panel;
        // Each opening starts from zero width and folded height, whatever scale the last animation
        // left. Two steps of 0.1 seconds then bring both to 1.
        panel.LocalScale = new Vector3(0f, FoldedHeight, 1f);
        panel.TweenScaleX(1f, StepDuration);
        yield return new WaitForSeconds(StepDuration);
        TweenScaleY(panel, 1f);
        yield return new WaitForSeconds(StepDuration);
        m_Animation = null;
    }

    private IEnumerator CloseRoutine()
    {
        var panel = Panel;
        TweenScaleY(panel, FoldedHeight);
        yield return new WaitForSeconds(StepDuration);
        panel.TweenScaleX(0f, StepDuration);
        yield return new WaitForSeconds(StepDuration);
        m_Animation = null;
        // Comes last, after both steps of 0.1 seconds, so that the folding can be seen before the
        // card disappears.
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The scale is a struct, so the setter changes Y in a copy and writes the whole copy back; X
    /// and Z keep their current values.
    /// </summary>
    private static void TweenScaleY(Transform panel, float to)
        => Tween.To(() => panel.LocalScale.Y, v => { var s = panel.LocalScale; s.Y = v; panel.LocalScale = s; }, to, StepDuration).SetTarget(panel);
}
