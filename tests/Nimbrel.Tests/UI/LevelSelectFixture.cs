using Engine.Assets;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Nimbrel.UI;
using Quillon.Popup;

namespace Nimbrel.Tests.UI;

/// <summary>A level select that records the starts it asks the scene manager for instead of loading scenes.</summary>
internal sealed class RecordingLevelSelect : LevelSelectUIController
{
    public readonly List<string> Starts = new();

    public override void LoadLevelAtCheckpoint(int checkPointIndex, LevelDataDefinition? level) =>
        Starts.Add(level?.SaveGameVariableName + "@" + checkPointIndex);
}

/// <summary>A save, a menu object for the pages, fixture levels of a chapter, and the popups and sounds they raise.</summary>
internal sealed class LevelSelectFixture : IDisposable
{
    static LevelSelectFixture() => DefinitionRegistry.RegisterAssembly(typeof(Nimbrel.Core.LevelDirector).Assembly);

    private readonly SaveDocumentFixture m_Save = new();
    public readonly GameObject Menu;
    public readonly List<PopupSystem.PopupData> Popups = new();
    public readonly RecordingSound Open = new("level_open");
    public readonly RecordingSound Locked = new("locked");

    public LevelSelectFixture()
    {
        Menu = new GameObject("Menu");
        PopupSystem.ShowPopupEvent += Popups.Add;
        UILocalization.TextSource = (id, _) => Language + ":" + id;
    }

    public HeadlessHost Host => m_Save.Host;

    public string Language { get; set; } = "nl";

    public static LevelDataDefinition Level(string id, int checkpoints, GameMode mode = GameMode.Campaign) => new()
    {
        m_SaveGameVariableName = id,
        m_SceneName = "SCN_" + id,
        m_GameMode = mode,
        m_LevelNameLocalizationID = "NAME_" + id,
        m_DescriptionLocalizationID = "DESC_" + id,
        m_UICheckpoints = Enumerable.Range(0, checkpoints)
            .Select(i => new CheckpointData { m_CheckpointIndex = i, m_LocalizationID = "CP_" + id + "_" + i }).ToList(),
    };

    public static ChapterDataDefinition Chapter(params LevelDataDefinition[] levels)
    {
        var chapter = new ChapterDataDefinition { m_Levels = levels.Cast<LevelDataDefinition?>().ToList() };
        chapter.Initialize();
        return chapter;
    }

    /// <summary>Stored progress, as the level record writes it: the panel reads the record again when it opens.</summary>
    public static void Progress(LevelDataDefinition level, LevelState state, int checkpoint = 0)
    {
        level.Initialize();
        level.LevelSaveData!.SetState(state);
        level.LevelSaveData.SetCheckpointIndex(checkpoint);
        level.Serialize();
    }

    public static ChallengeTypeDefinition Shield(bool won)
    {
        var shield = new ChallengeTypeDefinition { m_DatabaseToken = "shield_test_" + Guid.NewGuid().ToString("N") };
        shield.Initialize();
        if (won) shield.CompleteChallenge();
        return shield;
    }

    public T Show<T>(T page) where T : LevelSelectUIController
    {
        page.m_LevelOpenSoundEffectSO = Open;
        page.m_LevelLockedEffectSO = Locked;
        page.Show(true);
        Host.Step(2);
        return page;
    }

    public static IReadOnlyList<VisualElement> Row(UIScrollView? row) => row!.ScrollView!.Children().ToList();

    /// <summary>The cards of a row without its spacers.</summary>
    public static IReadOnlyList<VisualElement> Cards(UIScrollView? row) => Row(row).Skip(1).SkipLast(1).ToList();

    /// <summary>A pointer click on a card's button, scrolled into view first as a player would.</summary>
    public void Tap(UIScrollView row, VisualElement card)
    {
        UIPanel.Instance.Layout(); // a row built this frame has no places yet to scroll to
        row.ScrollToElement(card);
        Host.StepSeconds(0.4f);
        Click(card.Q<Button>()!);
    }

    public void Click(VisualElement element)
    {
        UIPanel.Instance.Layout();
        UIPanel.Instance.Click(element);
        Host.Step();
    }

    public void Dispose()
    {
        UILocalization.TextSource = null;
        GameObject.DestroyNow(Menu);
        m_Save.Dispose();
    }
}
