using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.Tests.Flow;
using Nimbrel.UI;
using Protocol.Platform;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Tests.Screens;

/// <summary>
/// A campaign level loaded headless with its UI scene, as the loading path builds it, over a database of its own
/// so that a test may change the level's definition. Input goes through the virtual keyboard.
/// </summary>
internal sealed class LevelScreenFixture : IDisposable
{
    private readonly SaveDocumentFixture m_Save;
    private readonly List<PopupSystem.PopupData> m_Popups = new();

    public LevelScreenFixture(string levelID = "c1_l2", Action<LevelDataDefinition>? edit = null, string chapterID = "chapter_campaign")
    {
        m_Save = new SaveDocumentFixture();
        Host = m_Save.Host;
        Definitions.Use(DefinitionDatabase.Load(Path.Combine(ContentDirectory.Root, "definitions"), DefinitionRegistry.Kinds));
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        LocalizationManager.EnsureCurrentLanguageLoadedNow();
        _ = NBInput.Input;
        Input = InputSystem.Instance.Virtual;
        PopupSystem.ShowPopupEvent += m_Popups.Add;
        Scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Definitions.Get<ChapterDataDefinition>(chapterID)!;
        Level = chapter.GetLevel(levelID)!;
        edit?.Invoke(Level);
        Scenes.LoadLevelAtCheckpoint(0, Level, chapter);
        Assert.True(Host.StepUntil(() => Player.Instance != null && LevelDirector.Instance?.HasLevelStarted == true
            && Find<HUDUIController>() is { IsActivated: true }, 600), levelID + " did not start with its HUD");
    }

    public HeadlessHost Host { get; }
    public VirtualInput Input { get; }
    public GameSceneManager Scenes { get; }
    public LevelDataDefinition Level { get; }
    public IReadOnlyList<PopupSystem.PopupData> Popups => m_Popups;

    public Player Player => Player.Instance!;
    public LevelTurnManager Turns => LevelTurnManager.Instance!;
    public LevelDirector Director => LevelDirector.Instance!;
    public HUDUIController HUD => Find<HUDUIController>()!;
    public PauseMenuUIController Pause => Find<PauseMenuUIController>()!;
    public LevelCompleteUIController Complete => Find<LevelCompleteUIController>()!;
    public DialogueHistoryUIController History => Find<DialogueHistoryUIController>()!;
    public MenuController Menu => Find<MenuController>()!;

    public static T? Find<T>() where T : Component
        => SceneManager.Current.AllObjects(true).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    public VisualElement HUDElement(string name) => HUD.PageRoot!.Q(name)!;

    public static string Text(string id) => LocalizationManager.GetText(id);

    /// <summary>Whether the player may act; until then the lessons on the way are read on (see <see cref="Flow.StoryWalk"/>).</summary>
    public bool CanAct() => Flow.StoryWalk.MayWalk(Player, Turns);

    /// <summary>A key pressed for one frame and released.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Host.Step();
        Input.Release(key);
        Host.Step();
    }

    /// <summary>One step per key, each once the player has the turn back.</summary>
    public void Walk(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Assert.True(Host.StepUntil(CanAct, 600), "the player never got its turn back");
            Input.Press(key);
            Host.Step();
            Input.Release(key);
            Assert.True(Host.StepUntil(() => !Player.IsMoving, 300));
            Host.Step(2);
        }
        Host.StepSeconds(0.6f); // a switch acts after its delay
    }

    /// <summary>c1_l2 from its start to the vault's checkpoint, the level's second.</summary>
    public void WalkToTheVault()
    {
        var placed = GameObject.Find("Level Builder")!.GetComponent<Nimbrel.LevelEditor.LevelMaker>()!.LevelObjectInstances;
        Walk(Key.D, Key.Space);
        Assert.True(Host.StepUntil(() => placed[2].IsEnabled, 300), "the lever did not open its gate");
        Walk(Key.D, Key.D, Key.W);
        Assert.True(Host.StepUntil(() => placed[4].IsEnabled, 300), "the plate did not open its gate");
        Walk(Key.W);
        Assert.Equal(1, Nimbrel.LevelObjects.CheckpointSystem.Instance!.CurrentCheckpointID);
    }

    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= m_Popups.Add;
        m_Save.Dispose();
    }
}
