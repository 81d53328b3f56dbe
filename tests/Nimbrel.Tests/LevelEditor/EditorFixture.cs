using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The level editor scene in a fresh headless world, opened on a new level or on a document file.</summary>
internal sealed class EditorFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly CapturingLogSink Log = Engine.Runtime.Log.Capture();
    public readonly VirtualInput Input;
    public readonly List<string> Popups = new();
    private readonly PopupSystem.PopupDelegate m_Listener;

    public EditorFixture()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        Input = InputSystem.Instance.Virtual;
        m_Listener = data =>
        {
            Popups.Add(data.Title);
            if (PressOk) data.PressOk();
        };
        PopupSystem.ShowPopupEvent += m_Listener;
        LevelEditorScene.Register();
        // Every text reads as its own id, so tests can tell which one was shown.
        var texts = new LocalizationData();
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(Protocol.Platform.ContentDirectory.Root, "localization", "nl.json")))!["LANGUAGES"]["nl"];
        foreach (var entry in table.Properties) texts.AddKey(entry.Key, entry.Key, Language.nl);
        LocalizationManager.Initialize(texts);
    }

    /// <summary>Whether popups are answered with OK (Yes).</summary>
    public bool PressOk { get; set; } = true;

    public LevelMakerManager Session => LevelMakerManager.Instance!;
    public LevelMaker Builder => Session.LevelMaker!;
    public GameSceneManager Scenes => GameSceneManager.Instance!;

    public static string Demo(string name) => Path.Combine(Protocol.Platform.ContentDirectory.Root, "levels", "community", name + ".json");

    /// <summary>Opens the editor as the scene manager does for a new level (or for the given record).</summary>
    public void OpenNew(CustomLevelData? record = null)
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null)
        {
            // The global scene's manager outlives the editor scene's load.
            var global = new GameObject("Game Scene Manager");
            GameObject.DontDestroyOnLoad(global);
            scenes = global.AddComponent<GameSceneManager>();
        }
        scenes.m_GameMode.Set(GameMode.LevelEditor);
        scenes.m_CurrentCustomLevel = record;
        Host.World.SceneManager.LoadScene(GameSceneManager.LevelEditorSceneKey);
        Host.Step(3);
        WaitUntilLoaded();
    }

    // The tool items load their templates through the asset catalog, whose file reads finish when they finish:
    // on a busy machine that is more than a few frames.
    private void WaitUntilLoaded() =>
        Assert.True(Host.StepUntil(() => LevelMakerManager.Instance is { IsLoading: false }, maxRealSeconds: 30), "the editor never finished loading");

    public void OpenFile(string path)
    {
        string key = LevelEditorScene.DocumentPrefix + path;
        Assert.True(LevelEditorScene.RegisterDocument(key));
        Host.World.SceneManager.LoadScene(key);
        Host.Step(3);
        WaitUntilLoaded();
    }

    /// <summary>A tile put into the edited sector as a placement tool does, then recorded.</summary>
    public LevelMakerNode PlaceTile(int x, int z, bool record = true)
    {
        var template = Builder.LevelMakerSettings!.GetNodeTemplate("0000")!;
        var sector = Builder.GetSector!;
        var go = GameObject.Instantiate(template.GameObject, new Vector3(x * 4, 0, z * 4), Quaternion.Identity, sector.Transform);
        var tile = go.GetComponent<LevelMakerNode>()!;
        tile.SetOriginalTemplate(template);
        sector.DetectAll();
        if (record) Session.SaveHistory(true);
        return tile;
    }

    public void Chord(Key key)
    {
        Input.Press(Key.LeftCtrl);
        Host.Step();
        Input.Press(key);
        Host.Step();
        Input.Release(key, Key.LeftCtrl);
        Host.Step();
    }

    /// <summary>The sound effects played since the world began, by clip name.</summary>
    public IReadOnlyList<string> Sounds => ((NullAudioBackend)AudioSystem.Instance.Backend).Journal
        .Where(e => e.Event is "oneshot" or "play").Select(e => e.Clip).ToList();

    public string? Export() => Builder.ExportSectors()?.ToString();

    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= m_Listener;
        Log.Dispose();
        Host.World.Quit();
    }
}
