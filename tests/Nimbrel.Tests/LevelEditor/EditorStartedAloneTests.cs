/*
 * Loads the editor scene on a bare headless host and checks that its labels show the Dutch texts
 * of the content's localization file. The test does the registrations itself, loads the scene,
 * waits until the editor and the language are ready, and compares label texts with the JSON.
 */
using Engine.Assets;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Localization;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The editor scene loaded straight away, as `--scene` does, without the game's start-up before it.</summary>
public sealed class EditorStartedAloneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.World.Quit();

    /// <summary>
    /// Reads the expected text straight from the file, along LANGUAGES, nl and the id, so the
    /// comparison does not depend on the localization code under test.
    /// </summary>
    private static string Dutch(string id) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Protocol.Platform.ContentDirectory.Root, "localization", "nl.json")))!["LANGUAGES"]["nl"][id].AsString;

    [Fact]
    public void The_editor_started_alone_reads_the_built_in_texts_into_its_labels()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        LevelEditorScene.Register();
        // No texts may be present yet; otherwise the test could pass without the editor loading
        // them.
        Assert.Null(LocalizationManager.Data);

        m_Host.World.SceneManager.LoadScene(GameSceneManager.LevelEditorSceneKey);
        // The limit is in real seconds, not frames, and both the level and the language must have
        // finished loading.
        Assert.True(m_Host.StepUntil(() => LevelMakerManager.Instance is { IsLoading: false } && LocalizationManager.IsCurrentLanguageLoaded(), maxRealSeconds: 30));
        m_Host.Step(2);

        var canvasTexts = GameObject.FindObjectsOfType<CanvasText>(includeInactive: true).ToList();
        var labels = UIPanel.Instance.Root.Query<Label>();
        Assert.Equal(Dutch("LEVELEDITOR_UI_COMPENDIUM"), canvasTexts.Single(t => t.Name == "LA_CompendiumTitle").Text);
        Assert.Equal(Dutch("LEVELEDITOR_UI_COMPENDIUM_TILES_INFO"), canvasTexts.First(t => t.Transform.Parent?.Name == "Default Info").Text);
        Assert.Equal(Dutch("LEVELEDITOR_UI_SAVE"), labels.Single(l => l.Name == "LA_PauseSave").Text);
        // Texts live in two kinds of label, so both are searched for the messages shown when a
        // text was asked for without data.
        var unread = canvasTexts.Select(t => t.Text).Concat(labels.Select(l => l.Text))
            .Where(t => t.Contains("DATABASE IS NULL", StringComparison.Ordinal) || t.Contains("DATA NOT READ", StringComparison.Ordinal));
        Assert.Empty(unread);
    }
}
