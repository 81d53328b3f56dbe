/*
 * Starts a developer test through two chained input popups: StartTest opens the speed popup,
 * OnSpeedPut stores its answer and opens the level popup, and SetLevelPut hands the parsed test
 * and the stored speed to LevelTesterManager.
 */
using System.Globalization;
using Nimbrel.Flow;
using Quillon.Popup;

namespace Nimbrel.LevelEditor;

/// <summary>The developer's start of a test: two input popups ask the bot's speed and the level to test.</summary>
public class LevelTesterStartTestButton : Component
{
    public const string c_Title = "TestingBot";
    public const string c_SpeedBody = "Vul hier de snelheid in die de bot moet hebben. Laat leeg voor standaard snelheden, hoge snelheden veroorzaken problemen";
    public const string c_LevelBody = "Vul hier de index in van het level wat je wilt testen. Laat 0 voor om alle levels in volgorde te testen";

    public SceneEvent m_Cleanup = new();
    public float m_Speed;

    public void StartTest()
    {
        m_Cleanup.Invoke();
        if (GameSceneManager.Instance == null) return;
        PopupSystem.ShowInputPopup(c_Title, c_SpeedBody, "3", OnSpeedPut, -1, null, PopupSystem.PopupType.OkCancel, false);
    }

    public void OnSpeedPut(string text)
    {
        // Blank input becomes 0, which the manager takes as no typed speed, leaving its run speed
        // as it is. Float parsing can also yield NaN or infinity, so finiteness is checked apart.
        if (string.IsNullOrWhiteSpace(text)) m_Speed = 0;
        else if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float speed) && float.IsFinite(speed)) m_Speed = speed;
        else return;
        PopupSystem.ShowInputPopup(c_Title, c_LevelBody, "0", SetLevelPut, -1, null, PopupSystem.PopupType.OkCancel, false);
    }

    public void SetLevelPut(string text)
    {
        // Numbers parse as well as names: "3" gives TEST3, while "99" parses but fails IsDefined.
        if (!Enum.TryParse(text.Trim(), true, out LevelTesterManager.Test test) || !Enum.IsDefined(test) || test == LevelTesterManager.Test.NONE) return;
        LevelTesterManager.Instance?.StartTest(test, m_Speed);
    }
}
