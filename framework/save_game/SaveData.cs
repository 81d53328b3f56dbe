using Engine.Runtime;
using Protocol.Json;

namespace Quillon.SaveGame;

/// <summary>
/// Base of every per-feature save record. A record owns one category of the current user's node in
/// the save document ("savegame_" + user name), optionally one entry per reference id below it,
/// and writes itself there when dirty. It registers itself with <see cref="SaveGameManager"/> when
/// created; <see cref="Dispose"/> takes it out again.
/// </summary>
public abstract class SaveData : IDisposable
{
    public delegate void SaveDataDelegate(bool success);

    protected string m_CategoryName;
    protected bool m_IsDirty = true;
    private bool m_Disposed;

    public event SaveDataDelegate? SerializeCompleteEvent;
    public event SaveDataDelegate? DeserializeCompleteEvent;

    protected SaveData(string categoryName)
    {
        m_CategoryName = categoryName ?? "";
        SaveGameManager.RegisterSaveData(this);
        PlayerSaveData.PlayerNameChangedEvent += OnPlayerNameChanged;
    }

    public string CategoryName => m_CategoryName;
    public bool IsDirty => m_IsDirty;

    /// <summary>Records with a higher priority are read first from the file and last from the backup.</summary>
    public virtual int Priority => 0;

    public virtual bool ValidateData() => !string.IsNullOrEmpty(m_CategoryName);

    /// <summary>Fills <paramref name="json"/>; false asks for the record's category to be removed.</summary>
    public virtual bool WriteToJSON(JsonNode json) => true;

    /// <summary>Reads the stored node; false declares it unusable (it is then removed). Must not throw.</summary>
    public virtual bool ReadFromJSON(JsonNode json) => true;

    public virtual void ResetData() { }

    /// <summary>A record stored once per item returns the item's id; the empty text otherwise.</summary>
    public virtual string GetReferenceID() => "";

    /// <summary>A new user (not a logout) gets this record's current state under their node at once.</summary>
    public virtual void OnPlayerNameChanged(string newName, string oldName)
    {
        if (string.IsNullOrEmpty(newName)) return;
        m_IsDirty = true;
        Serialize();
    }

    /// <summary>The record's path below the user's node.</summary>
    public string[] GetRecordPath()
    {
        string reference = GetReferenceID() ?? "";
        return reference.Length == 0 ? new[] { m_CategoryName } : new[] { m_CategoryName, reference };
    }

    public void Serialize()
    {
        if (!m_IsDirty || !ValidateData())
        {
            SerializeCompleteEvent?.Invoke(false);
            return;
        }

        var json = JsonNode.NewObject();
        bool keep;
        try
        {
            keep = WriteToJSON(json);
        }
        catch (Exception e)
        {
            // A faulty writer must not wipe what is stored: keep the old node and stay dirty.
            Log.Error("Save data " + m_CategoryName + " could not be written: " + e.GetType().Name + ": " + e.Message);
            SerializeCompleteEvent?.Invoke(false);
            return;
        }

        string[] path = GetRecordPath();
        if (keep) SaveGameManager.SaveSaveGameCategory(path, json);
        else SaveGameManager.RemoveSaveGameCategory(path);

        m_IsDirty = false;
        SerializeCompleteEvent?.Invoke(true);
    }

    public void Deserialize()
    {
        if (!m_IsDirty)
        {
            DeserializeCompleteEvent?.Invoke(false);
            return;
        }

        string[] path = GetRecordPath();
        JsonNode? stored = SaveGameManager.LoadSaveGameCategory(path);
        if (stored is not null && stored.Exists && !stored.IsNull && stored.Count > 0)
        {
            bool ok;
            try
            {
                ok = ReadFromJSON(stored);
            }
            catch (Exception e)
            {
                Log.Warning("Save data " + string.Join("/", path) + " threw while reading: " + e.GetType().Name + ": " + e.Message);
                ok = false;
            }
            if (!ok)
            {
                Log.Warning("Save data " + string.Join("/", path) + " could not be read and was removed from the save game.");
                SaveGameManager.RemoveSaveGameCategory(path);
            }
        }

        m_IsDirty = false;
        DeserializeCompleteEvent?.Invoke(true);
    }

    public void OnLoadSave()
    {
        m_IsDirty = true;
        Deserialize();
    }

    public void OnInvalidateSave() => ResetData();

    /// <summary>Marks the record for the next save (record setters call it after a change).</summary>
    protected void SetDirty() => m_IsDirty = true;

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        SaveGameManager.DeRegisterSaveData(this);
        PlayerSaveData.PlayerNameChangedEvent -= OnPlayerNameChanged;
        GC.SuppressFinalize(this);
    }
}
