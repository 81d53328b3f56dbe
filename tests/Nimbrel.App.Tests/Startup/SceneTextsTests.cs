/*
 * Opens the app in each registered scene and in two scenes that load a level document, then looks
 * through the UI labels for the placeholders of missing texts. Keys supplies the scenes, and the
 * test steps one host for each key.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.App.Tests.Flow;

namespace Nimbrel.App.Tests.Startup;

/// <summary>Every scene the app can start in shows its texts: no label holds a placeholder of missing texts.</summary>
public sealed class SceneTextsTests() : GameRoadTest("nimbrel-texts-")
{
    private static readonly string[] s_Placeholders = { "DATABASE IS NULL", "DATA NOT READ", "INVALID KEY" };

    public static TheoryData<string> Keys()
    {
        // The scenes must be registered first, as RegisteredKeys is read while the test cases are
        // being made.
        Scenes.RegisterAll();
        var keys = new TheoryData<string>();
        foreach (string key in SceneManager.RegisteredKeys) keys.Add(key);
        string levels = Path.Combine(Protocol.Platform.ContentDirectory.Root, "levels", "community", "demo_switches.json");
        keys.Add(Nimbrel.LevelEditor.LevelScene.DocumentPrefix + levels);
        keys.Add(Nimbrel.LevelEditor.LevelEditorScene.DocumentPrefix + levels);
        return keys;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void No_label_shows_a_missing_text(string key)
    {
        var host = Start(scene: key);
        var seen = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step();
            // Samples frames 0, 20, 40 up to 220, twelve in all, so labels that appear later are
            // seen too.
            if (frame % 20 != 0) continue;
            foreach (var label in UIPanel.Instance.Root.Query<TextElement>())
            {
                if (s_Placeholders.Any(p => label.Text.Contains(p, StringComparison.Ordinal))) seen.Add(label.Name + ": " + label.Text);
            }
        }
        // A label that stays wrong is found in several samples; Distinct names it once.
        Assert.True(seen.Count == 0, string.Join("\n", seen.Distinct()));
    }
}
