using System.Text;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Narrative;
using Quillon.SaveGame;

namespace Nimbrel.App.Tests.Flow;

/// <summary>
/// The practice password in a real run of c1_l2 against the local server: typed into the vault's panel, judged,
/// and then found in no log line, in no file the game or the server wrote (save, analytics, the server's database,
/// which holds every save backup the game sent).
/// </summary>
public sealed class PasswordPrivacyRoadTests() : GameRoadTest("nimbrel-password-road-")
{
    private const string Practice = "zeven gele ballonnen dansen";

    [Fact]
    public void The_typed_practice_password_is_judged_and_appears_in_no_log_line_save_analytics_line_or_server_record()
    {
        using var log = Log.Capture();
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        PlayFromTheMenu(host, "c1_l1");
        Walk(host, Key.D, Key.D, Key.W, Key.D);
        var ui = Find<LevelCompleteUIController>();
        Assert.True(host.StepUntil(() => ui.IsActivated, 300), "c1_l1 was not won");
        ui.NextLevelButton();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l2", maxRealSeconds: 30), "c1_l2 did not start");

        // The vault's panel as chapter 1 places it in the level's UI.
        var (root, panel) = PasswordPanelCanvas.Build(null);
        root.SetActive(true);
        host.Step(2);
        panel.Minigame.ShowCreatePasswordUI();
        host.Step(2);
        panel.Field.ActivateInputField();
        InputSystem.Instance.Virtual.Type(Practice);
        host.Step(2);
        panel.Submit.Press();
        host.Step(2);
        Assert.Equal(PasswordVaultListener.Verdict.Strong, panel.Vault.LastVerdict);

        SaveGameManager.SaveToFileAndDatabase();
        Assert.True(host.StepUntil(() => SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 10), "the backup got no reply");
        host.World.Quit();

        Assert.NotEmpty(log.Entries);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(Practice, StringComparison.Ordinal) || e.Text.Contains("ballonnen", StringComparison.Ordinal));
        var needle = Encoding.UTF8.GetBytes("ballonnen");
        var files = Directory.EnumerateFiles(m_Data, "*", SearchOption.AllDirectories).ToList();
        Assert.Contains(files, f => f.EndsWith(LocalAnalyticsRecorder.FileName, StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("server.db", StringComparison.Ordinal));
        foreach (var file in files)
            Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf(needle) < 0, file + " holds the practice password");
        // The save file is enciphered, so it is read as the game reads it too.
        string save = SaveFileCipher.Decrypt(File.ReadAllText(LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName)).Trim());
        Assert.Contains("c1_l2", save, StringComparison.Ordinal);
        Assert.DoesNotContain("ballonnen", save, StringComparison.Ordinal);
    }
}
