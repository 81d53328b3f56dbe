using System.Collections;
using Nimbrel.Core;
using Nimbrel.Input;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Quillon.General;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The editor session: edit mode or test play, the undo and redo history as snapshots of the sector document,
/// the rebuild from a snapshot, the colour-link registry and the grid-bounds test. Absent outside the editor.
/// </summary>
public class LevelMakerManager : Singleton<LevelMakerManager>
{
    public delegate void LevelMakerStateChange(bool editing);

    public const int m_MaxRedos = 100;
    public const string SectorsKey = "sectors";

    public LevelMaker? m_LevelMaker;
    public CheckpointSystem? m_CheckpointSystem;
    public GameObject? m_PlaymodeInstance;
    public LevelMakerGridSettings? m_LevelEditorGridSettings;
    public ToolBar? m_ToolBar;
    public ToolItemList? m_ToolItemList;

    private bool m_Editing = true;
    private readonly MaxStack<JsonNode?> m_UndoHistory = new(m_MaxRedos);
    private readonly MaxStack<JsonNode?> m_RedoHistory = new(m_MaxRedos);
    private readonly Dictionary<LevelObjectColor, List<LinkableObjectInfo>> m_AllLinkableObjects = new();

    public event LevelMakerStateChange? OnEditorStateChange;
    public event Action? OnUndo;
    public event Action? OnRedo;

    public LevelMaker? LevelMaker => m_LevelMaker;
    public bool IsEditing => m_Editing;
    public bool IsDeserializing { get; private set; }

    /// <summary>True from creation until every tool item is loaded and the tool bar is initialised.</summary>
    // Starts true: a wait for "done loading" must not pass in the frames before the routine starts.
    public bool IsLoading { get; private set; } = true;

    public int UndoCount => m_UndoHistory.Count;
    public int RedoCount => m_RedoHistory.Count;

    /// <summary>The undo history, newest first (a none entry is a level without tiles).</summary>
    public IEnumerable<JsonNode?> UndoHistory => m_UndoHistory;

    private LevelMaker? m_Hooked;

    protected override void OnEnabled() => Hook();

    protected override void OnDestroyed()
    {
        if (m_Hooked != null) m_Hooked.OnPreAllSectorsDestroyed -= ForgetLinkableObjects;
        m_Hooked = null;
        base.OnDestroyed();
    }

    // Objects of destroyed sectors leave only at the end of the frame; a rebuild in the same frame must not link to them.
    private void Hook()
    {
        if (ReferenceEquals(m_Hooked, m_LevelMaker)) return;
        if (m_Hooked != null) m_Hooked.OnPreAllSectorsDestroyed -= ForgetLinkableObjects;
        m_Hooked = m_LevelMaker;
        if (m_Hooked != null) m_Hooked.OnPreAllSectorsDestroyed += ForgetLinkableObjects;
    }

    private void ForgetLinkableObjects() => m_AllLinkableObjects.Clear();

    protected override void OnStarted()
    {
        Hook();
        if (m_PlaymodeInstance != null) m_PlaymodeInstance.SetActive(false);
        IsLoading = true;
        StartRoutine(LoadingRoutine());
    }

    private IEnumerator LoadingRoutine()
    {
        UILoadingOverlayUIController.Instance?.AddRotating();
        var handles = new List<Routine>();
        if (m_ToolItemList != null)
        {
            // Every load starts before any is waited for, so they run side by side.
            foreach (var item in m_ToolItemList.GetList())
            {
                if (item != null) handles.Add(StartRoutine(item.Initialize()));
            }
        }
        foreach (var handle in handles) yield return handle;
        m_ToolBar?.Initialize();
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        IsLoading = false;
    }

    protected override void OnUpdate()
    {
        var actions = NBInput.Input.Levelmaker;
        if (actions.Undo.WasPressedThisFrame()) Undo();
        if (actions.Redo.WasPressedThisFrame()) Redo();
        if (actions.TestLevelPlay.WasPressedThisFrame()) TestLevel();
    }

    // ---- history ----

    /// <summary>Records the level as it stands as a new undo entry; a change makes the level private.</summary>
    public void SaveHistory(bool madeAChange)
    {
        m_RedoHistory.Clear();
        var sector = m_LevelMaker?.GetSector;
        m_UndoHistory.Push(sector != null && sector.GetNumberOfNodes() > 0 ? SerializeData() : null);
        if (madeAChange && LevelMakerImportExportManager.Instance?.CustomLevelData is { } record) record.Public = false;
    }

    public void Undo()
    {
        if (m_UndoHistory.Count > 1 && m_LevelMaker != null)
        {
            m_LevelMaker.DestroySectors();
            m_RedoHistory.Push(m_UndoHistory.Pop());
            Rebuild(m_UndoHistory.Peek());
            OnUndo?.Invoke();
            LevelMakerSfxPlayer.Instance?.UndoSound();
            return;
        }
        LevelMakerSfxPlayer.Instance?.NotPossibleSound();
    }

    public void Redo()
    {
        if (m_RedoHistory.Count > 0 && m_LevelMaker != null)
        {
            m_LevelMaker.DestroySectors();
            var entry = m_RedoHistory.Peek();
            m_UndoHistory.Push(m_RedoHistory.Pop());
            Rebuild(entry);
            OnRedo?.Invoke();
            LevelMakerSfxPlayer.Instance?.RedoSound();
            return;
        }
        LevelMakerSfxPlayer.Instance?.NotPossibleSound();
    }

    /// <summary>Rebuilds the level from the top undo entry; the history stays as it is.</summary>
    public void RefreshLevel()
    {
        if (m_UndoHistory.Count == 0 || m_LevelMaker == null) return;
        m_LevelMaker.DestroySectors();
        Rebuild(m_UndoHistory.Peek());
    }

    private void Rebuild(JsonNode? entry)
    {
        if (entry == null) m_LevelMaker!.AddEmptySector();
        else DeserializeData(entry);
    }

    /// <summary>The sector array of the top undo entry; none for an empty history, a level without tiles or no "sectors".</summary>
    public JsonNode? GetLatestLevelSectorData()
    {
        if (m_UndoHistory.Count == 0) return null;
        var top = m_UndoHistory.Peek();
        if (top == null || !top[SectorsKey].Exists || top[SectorsKey].IsNull) return null;
        return top[SectorsKey];
    }

    public JsonNode SerializeData()
    {
        var data = JsonNode.NewObject();
        var sectors = m_LevelMaker?.ExportSectors();
        if (sectors != null) data.Set(SectorsKey, sectors);
        return data;
    }

    public void DeserializeData(JsonNode data)
    {
        IsDeserializing = true;
        try
        {
            // The builder keeps what it reads; the history entry stays as it was stored.
            m_LevelMaker?.ImportSectors(data[SectorsKey].DeepCopy());
        }
        finally
        {
            IsDeserializing = false;
        }
    }

    // ---- test play ----

    /// <summary>The play/stop toggle: test play needs a level-maker checkpoint.</summary>
    public void TestLevel()
    {
        if (!m_Editing)
        {
            BackToEditorMode();
            return;
        }
        var checkpoints = m_CheckpointSystem ?? CheckpointSystem.Instance;
        checkpoints?.FindLevelMakerCheckpoints();
        if (checkpoints != null && checkpoints.LevelMakerHasCheckpoints)
        {
            m_LevelMaker?.GetSector?.DetectAll();
            StartPlayMode();
            return;
        }
        PopupSystem.ShowPopup(
            LocalizationManager.GetText("LEVELEDITOR_POPUP_CHECKPOINT_MISSING_TITLE"),
            LocalizationManager.GetText("LEVELEDITOR_POPUP_CHECKPOINT_MISSING_TEXT"));
    }

    public void StartPlayMode()
    {
        var sector = m_LevelMaker?.GetSector;
        if (sector != null)
        {
            sector.DetectAll();
            sector.StopSector();
        }
        if (m_PlaymodeInstance != null) m_PlaymodeInstance.SetActive(true);
        StartRoutine(QuickResetRoutine());
        LevelDirector.Instance?.Initialize(true);
        m_Editing = false;
        OnEditorStateChange?.Invoke(false);
    }

    private static IEnumerator QuickResetRoutine()
    {
        yield return new WaitForEndOfFrame();
        LevelDirector.Instance?.ResetLevel(true);
    }

    /// <summary>Back to editing: the forced level reset alone restores the edit state.</summary>
    public void BackToEditorMode()
    {
        m_Editing = true;
        if (m_PlaymodeInstance != null) m_PlaymodeInstance.SetActive(false);
        LevelDirector.Instance?.ResetLevel(true);
        OnEditorStateChange?.Invoke(true);
    }

    // ---- the grid ----

    public bool IsTileLocationInBounds(float x, float z)
    {
        var settings = m_LevelEditorGridSettings ?? LevelMakerGridSettings.Default;
        var min = settings.LevelBoundsMin;
        var max = settings.LevelBoundsMax;
        return x >= min.X && x <= max.X && z >= min.Y && z <= max.Y;
    }

    // ---- the colour-link registry ----

    public void RegisterLinkableObject(LevelObjectColor color, LinkableObjectInfo linkableObject)
    {
        if (linkableObject == null) return;
        DeRegisterLinkableObject(linkableObject);
        GetAllLinkableObjectsInColor(color).Add(linkableObject);
    }

    public void DeRegisterLinkableObject(LinkableObjectInfo? linkableObject)
    {
        if (linkableObject is null) return;
        UnLinkObjectInColor(linkableObject);
        foreach (var list in m_AllLinkableObjects.Values) list.Remove(linkableObject);
    }

    /// <summary>Every switch of the object's colour drops its links to the object.</summary>
    public void UnLinkObjectInColor(LinkableObjectInfo linkableObject)
    {
        if (linkableObject.Color == LevelObjectColor.None) return;
        foreach (var s in GetSwitchesInColor(linkableObject.Color)) s.RemoveLinkedLevelObject(linkableObject.LevelObject);
    }

    /// <summary>Each switch of the colour toggles every object of it that is not a switch; switches never link to switches.</summary>
    public void FixLinkedObjectsInColor(LevelObjectColor color)
    {
        if (color == LevelObjectColor.None) return;
        var all = GetAllLinkableObjectsInColor(color);
        foreach (var s in GetSwitchesInColor(color))
        {
            s.ClearLinkedLevelObjects();
            foreach (var info in all)
            {
                if (!EngineObject.IsAlive(info) || info.IsSwitch()) continue;
                s.AddLinkedLevelObject(info.LevelObject, SwitchTypeWithUse.Toggle);
            }
        }
    }

    public List<LinkableObjectInfo> GetAllLinkableObjectsInColor(LevelObjectColor color)
    {
        if (!m_AllLinkableObjects.TryGetValue(color, out var list))
        {
            list = new List<LinkableObjectInfo>();
            m_AllLinkableObjects[color] = list;
        }
        return list;
    }

    public List<Switch> GetSwitchesInColor(LevelObjectColor color)
    {
        var switches = new List<Switch>();
        foreach (var info in GetAllLinkableObjectsInColor(color))
        {
            if (EngineObject.IsAlive(info) && info.LevelObject is Switch s && EngineObject.IsAlive(s)) switches.Add(s);
        }
        return switches;
    }
}
