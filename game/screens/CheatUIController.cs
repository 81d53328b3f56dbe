using System.Collections;
using System.Globalization;
using Nimbrel.LevelEditor;
using Quillon.Popup;

namespace Nimbrel.UI;

/// <summary>
/// The developer page of the main menu (cheats on): sets the game speed, and opens the level of the running
/// developer test by tapping the level select's cards as a player would.
/// </summary>
public class CheatUIController : UIController
{
    public const string s_SpeedTitle = "Speed Hack";
    public const string s_SpeedBody = "Put gamespeed here";
    public const string s_SpeedPlaceholder = "3";
    private const float c_WaitAfterTap = 0.1f;

    public UIScrollView? m_LevelSelectScrollView;
    public UIScrollView? m_CheckpointSelectScrollView;

    public void OnGameSpeedButtonClicked() =>
        PopupSystem.ShowInputPopup(s_SpeedTitle, s_SpeedBody, s_SpeedPlaceholder, OnSpeedPut, -1, null, PopupSystem.PopupType.OkCancel, false);

    /// <summary>Only a finite speed of 0 or more is taken: anything else would stop or break the clock.</summary>
    public void OnSpeedPut(string speedSrt)
    {
        if (!float.TryParse(speedSrt, NumberStyles.Float, CultureInfo.CurrentCulture, out float speed)) return;
        if (!float.IsFinite(speed) || speed < 0) return;
        Time.TimeScale = speed;
    }

    public void StartLevelFromLevelSelectScrollView()
    {
        var test = LevelTesterManager.s_TestToRun;
        if (test < LevelTesterManager.Test.PLAYALLLEVELS)
        {
            Log.Warning("No developer test runs: there is no level to open.", this);
            return;
        }
        int target = test == LevelTesterManager.Test.PLAYALLLEVELS ? 0 : (int)test - 1;
        StartRoutine(OpenLevel(target));
    }

    public IEnumerator OpenLevel(int target)
    {
        yield return StartRoutine(TryToOpenLevel(target, m_LevelSelectScrollView));
        if (IsCheckpointRowShown()) yield return StartRoutine(TryToOpenLevel(0, m_CheckpointSelectScrollView));
        yield return null;
    }

    public IEnumerator TryToOpenLevel(int target, UIScrollView? scrollview)
    {
        if (scrollview == null) yield break;
        // The row holds a spacer at each end; a test naming a card the row lacks stops instead of failing.
        if (target < 0 || target + 2 > scrollview.Elements.Count)
        {
            Log.Error("Test " + LevelTesterManager.s_TestToRun + " names card " + target + ", which the level select does not have.", this);
            LevelTesterManager.Instance?.StopTesting();
            yield break;
        }
        scrollview.ScrollToElementAtIndex(target);
        scrollview.InteractWithElementAtIndex(target);
        yield return new WaitForSeconds(c_WaitAfterTap * Time.TimeScale);
    }

    private bool IsCheckpointRowShown()
    {
        // The level select shows its checkpoint row by the panel's fade class.
        return m_CheckpointSelectScrollView?.UIController is LevelSelectUIController { IsCheckpointSelectOpen: true };
    }
}
