/*
 * Listens to the level director and to one recurring challenge, and fills a victory panel from
 * what they report. Rewards from the challenge add up in m_MoneyBlocksEarned as its events arrive,
 * and the post-victory event then writes that sum, the points and the recording's figures into the
 * labels. The panel opens on the badges view, and two buttons swap it with the statistics. A level
 * reset hides the panel again.
 */
using System.Globalization;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.Progression;
using Quillon.General;

namespace Nimbrel;

/// <summary>
/// The victory panel of a community level: the run's steps and time, the points and money blocks earned, a badges
/// view and a statistics view, and the ways on: retry or back.
/// </summary>
public class CustomLevelVictoryUI : Component
{
    public const char s_StepsGlyph = '\uF554';
    public const char s_ClockGlyph = '\uF017';

    public CanvasGroup? m_CanvasGroup;
    public CanvasText? m_TotalPoints;
    public CanvasText? m_TotalStepsLabel;
    public CanvasText? m_TotalTimeLabel;
    public CanvasGroupController? m_Badges;
    public CanvasGroupController? m_BadgesNextButton;
    public CanvasGroupController? m_Stats;
    public ChallengeTypeDefinition? m_RecurringChallenge;
    public GameObject? m_ParticlesConfetti;
    public Engine.Audio.AudioClip? m_VictorySound;
    public int m_MoneyBlocksEarned;

    private LevelDirector? m_Director;
    /// <summary>
    /// Remembers which definition was subscribed to, so OnDestroyed detaches from that one even if
    /// the public field has changed since.
    /// </summary>
    private ChallengeTypeDefinition? m_SubscribedChallenge;

    /// <summary>
    /// Judged by the group's opacity, so a panel at 0.5 or below, or without a group, counts as not
    /// shown.
    /// </summary>
    public bool IsShown => m_CanvasGroup is { Alpha: > 0.5f };

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null)
        {
            m_Director.LevelEndPostVictoryEvent += OnPostVictory;
            m_Director.LevelResetEvent += OnReset;
        }
        if (m_RecurringChallenge != null)
        {
            m_SubscribedChallenge = m_RecurringChallenge;
            m_RecurringChallenge.CompleteChangedEvent += OnRecurringCompleteChanged;
        }
        // Hides the panel at the start, so that it appears first at a victory.
        m_CanvasGroup?.Show(false, 0);
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null)
        {
            m_Director.LevelEndPostVictoryEvent -= OnPostVictory;
            m_Director.LevelResetEvent -= OnReset;
        }
        if (m_SubscribedChallenge != null) m_SubscribedChallenge.CompleteChangedEvent -= OnRecurringCompleteChanged;
        m_Director = null;
        m_SubscribedChallenge = null;
    }

    private void OnRecurringCompleteChanged(ChallengeTypeDefinition challenge, int completeCount, bool whileLoading)
    {
        // The field is cleared in OnDestroyed, so a call arriving after that is ignored.
        if (m_SubscribedChallenge != null) OnChallengeCompleteChange(m_SubscribedChallenge, completeCount, whileLoading);
    }

    public void OnChallengeCompleteChange(ChallengeTypeDefinition challenge, int completeCount, bool whileLoading)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        Log.Info(challenge.DatabaseToken + " x " + completeCount.ToString(CultureInfo.InvariantCulture), this);
        // A count above 0 adds the challenge's total reward once, whatever the count: two such
        // events with a reward of 5 make 10, and a count of 0 adds nothing.
        if (completeCount > 0) m_MoneyBlocksEarned += challenge.GetTotalRewardAmount();
    }

    /// <summary>
    /// Rewards must have been added before this runs, because the text is built once here and later
    /// events don't refresh it.
    /// </summary>
    public void OnPostVictory()
    {
        m_CanvasGroup?.Show(true, 0);
        AudioPlayer.Instance?.PlaySFXOneShot(m_VictorySound, 1f, false, 1f, null);
        // Without a level director or recording, both steps and time are shown as 0.
        var recording = CustomLevelDirector.Instance?.PlayerRecording;
        if (m_TotalStepsLabel != null) m_TotalStepsLabel.Text = StepsText(recording?.GetNumberOfActions() ?? 0);
        if (m_TotalTimeLabel != null) m_TotalTimeLabel.Text = TimeText(recording?.GetTimeIsMS() ?? 0);
        // Returns to the badges view, since the player may have left the statistics open after an
        // earlier victory.
        m_Badges?.ShowImmediately(true);
        m_BadgesNextButton?.ShowImmediately(true);
        m_Stats?.ShowImmediately(false);
        if (m_TotalPoints != null)
        {
            string text = (CustomLevelDirector.Instance?.PointsEarnedThisRun ?? 0).ToString(CultureInfo.CurrentCulture) + " pt";
            // The second line appears just when something was earned: 120 points and 3 blocks give
            // "120 pt" with "3" and the block sprite below.
            if (m_MoneyBlocksEarned > 0) text += "\n" + m_MoneyBlocksEarned.ToString(CultureInfo.CurrentCulture) + " <sprite name=\"moneyblock\">";
            m_TotalPoints.Text = text;
        }
        if (m_ParticlesConfetti != null)
        {
            // Off and on again, so the confetti restarts if it was still active.
            m_ParticlesConfetti.SetActive(false);
            m_ParticlesConfetti.SetActive(true);
        }
    }

    /// <summary>The steps line: the step glyph and the number of recorded actions.</summary>
    public static string StepsText(int actions) => s_StepsGlyph + " " + actions.ToString(CultureInfo.CurrentCulture);

    /// <summary>The time line: the clock glyph and the run's seconds in the current number format.</summary>
    public static string TimeText(long milliseconds) => s_ClockGlyph + " " + (milliseconds / 1000.0).ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Called through the director's LevelResetEvent, so the buttons need no hiding code of their
    /// own.
    /// </summary>
    public void OnReset() => m_CanvasGroup?.Show(false, 0);

    /// <summary>
    /// Badges and their next button move together, opposite to the statistics; ButtonBack is the
    /// exact reverse.
    /// </summary>
    public void ButtonNext()
    {
        m_Badges?.Show(false);
        m_BadgesNextButton?.Show(false);
        m_Stats?.Show(true);
    }

    public void ButtonBack()
    {
        m_Badges?.Show(true);
        m_BadgesNextButton?.Show(true);
        m_Stats?.Show(false);
    }

    /// <summary>
    /// Passes false, where DefeatUI passes true to start again from the last checkpoint.
    /// </summary>
    public void ButtonRetry() => LevelDirector.Instance?.ResetLevel(false);

    public void ButtonReturnToMenu() => GameSceneManager.Instance?.LoadMainMenuScene(false, null);
}
