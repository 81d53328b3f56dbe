using Engine.Json;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The editor session. What the level builder needs of it is here: the builder it edits with, its latest
/// snapshot and the rebuild from that snapshot; the undo history and editing itself come with the editor.
/// </summary>
public class LevelMakerManager : Singleton<LevelMakerManager>
{
    public delegate void EditorStateDelegate(bool editing);

    public LevelMaker? m_LevelMaker;
    protected JsonNode? m_LatestSnapshot;
    protected bool m_IsEditing = true;

    public event EditorStateDelegate? OnEditorStateChange;

    public bool IsEditing => m_IsEditing;
    public JsonNode? LatestSnapshot => m_LatestSnapshot;

    /// <summary>Stores the builder's export as the latest snapshot (nothing when the export fails).</summary>
    public void SaveHistory()
    {
        var snapshot = m_LevelMaker?.ExportSectors();
        if (snapshot != null) m_LatestSnapshot = snapshot;
    }

    /// <summary>Rebuilds the level from the latest snapshot.</summary>
    public void RefreshLevel()
    {
        if (m_LevelMaker == null || m_LatestSnapshot == null) return;
        m_LevelMaker.ImportSectors(m_LatestSnapshot.DeepCopy());
    }

    public void SetEditing(bool editing)
    {
        if (m_IsEditing == editing) return;
        m_IsEditing = editing;
        OnEditorStateChange?.Invoke(editing);
    }
}
