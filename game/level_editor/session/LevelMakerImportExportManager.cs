/*
 * Loads and saves the level being edited. On creation it takes the game's current custom level and
 * either downloads it by its code or sets up an empty one; the resulting CustomLevelData record is
 * what the getters, setters and Upload then work on. DownloadLevel and Upload share
 * m_IsUsingServer, which lets one request run at a time and is cleared in the reply. Both get
 * their backend from BackendComponent, which may create a temporary one that is dropped once the
 * request is over. The static helpers at the end make and normalise level codes.
 */
using System.Text;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.General;
using Quillon.ImageLoader;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// Decides which level the session edits (downloaded when it has a code, else a new empty one) and saves it to
/// the backend with its thumbnail, the top undo snapshot and its theme.
/// </summary>
public class LevelMakerImportExportManager : Singleton<LevelMakerImportExportManager>
{
    /// <summary>
    /// On success the result is the level's code; on failure it is the reply text that
    /// ShowSaveFailedPopup reads.
    /// </summary>
    public delegate void ExportCallback(bool success, string result);
    public delegate void ImportCallback(bool success);

    public const int MaxLevelNameLength = 20;
    /// <summary>
    /// Leaves out B, G, I, L, O, Q, S and Z, exactly the letters that ReadLevelCode replaces.
    /// Change the two together.
    /// </summary>
    public const string CodeAlphabet = "ACDEFHJKMNPRTUVWXY0123456789";
    public const string NoLevelCode = "_";
    public const string NoLevelReason = "No level title";
    public const string SaveFailedReason = "Failed to save on server";
    public const string SavedLog = "Custom Level Saved";

    public LevelMaker? m_LevelMaker;
    public ScreenShotCamera? m_ScreenShotCamera;
    public LevelMakerUploadUI? m_SaveUI;
    public EventChannel? m_LevelPublishedEvent;
    /// <summary>
    /// True from the start of a request until its reply.
    /// </summary>
    protected bool m_IsUsingServer;
    protected CustomLevelData? m_CustomLevelData;
    protected DatabaseManager? m_TempDatabaseManager;

    private sealed class State
    {
        /// <summary>
        /// Created by the first GenerateLevelCode call and reused after that.
        /// </summary>
        public RandomSource? CodeRandom;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public CustomLevelData? CustomLevelData => m_CustomLevelData;
    public bool IsUsingServer => m_IsUsingServer;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A second manager that is not the singleton instance stops here and loads nothing.
        if (!ReferenceEquals(Instance, this)) return;
        var current = GameSceneManager.Instance?.CurrentCustomLevel;
        if (current != null && !string.IsNullOrEmpty(current.Code)) OpenExistingLevel(current);
        else CreateEmptyLevel();
        // A copied level belongs to the user who copies it.
        if (m_CustomLevelData != null) m_CustomLevelData.CreatorName = PlayerSaveData.Username;
    }

    public void OpenExistingLevel(CustomLevelData? record)
    {
        if (record == null || string.IsNullOrEmpty(record.Code)) return;
        // Must be set before the download, which returns at once when there is no record.
        m_CustomLevelData = record;
        DownloadLevel(success =>
        {
            if (success)
            {
                // Taken only after the level is built, so that the top snapshot, which Upload
                // sends, holds the downloaded level.
                LevelMakerManager.Instance?.SaveHistory(true);
                return;
            }
            // A level that does not arrive whole is not edited: a snapshot of it would overwrite the good copy.
            PopupSystem.ShowPopup(
                LocalizationManager.GetText("LEVELEDITOR_POPUP_LOADING_FAILED_TITLE"),
                LocalizationManager.GetText("LEVELEDITOR_POPUP_LOADING_FAILED_TEXT"),
                PopupSystem.PopupType.Ok,
                () => GameSceneManager.Instance?.LoadMainMenuScene(false, null));
        });
    }

    public void CreateEmptyLevel()
    {
        m_CustomLevelData = new CustomLevelData();
        m_LevelMaker?.AddEmptySector();
        // The empty sector is added first, so the history starts with it.
        LevelMakerManager.Instance?.SaveHistory(true);
        string user = PlayerSaveData.Username;
        m_CustomLevelData.CreatorName = user;
        string name = user + " Level";
        // A user name of 16 characters gives 22 with the suffix and is cut to 20, ending in "
        // Lev".
        m_CustomLevelData.LevelName = name.Length > MaxLevelNameLength ? name[..MaxLevelNameLength] : name;
        m_CustomLevelData.Editing = false;
    }

    /// <summary>
    /// Prefers the shared manager, then a temporary one that is still alive, and creates a new one
    /// only when both are missing.
    /// </summary>
    private DatabaseManager BackendComponent()
    {
        var database = DatabaseManager.Instance;
        if (database != null) return database;
        if (m_TempDatabaseManager != null && EngineObject.IsAlive(m_TempDatabaseManager)) return m_TempDatabaseManager;
        m_TempDatabaseManager = new GameObject("DatabaseManager (temp)").AddComponent<DatabaseManager>();
        return m_TempDatabaseManager;
    }

    /// <summary>
    /// Destroys only the manager made by BackendComponent, never the shared instance, so it can be
    /// called after any request.
    /// </summary>
    private void DropTempDatabaseManager()
    {
        if (m_TempDatabaseManager != null && EngineObject.IsAlive(m_TempDatabaseManager)) GameObject.Destroy(m_TempDatabaseManager.GameObject);
        m_TempDatabaseManager = null;
    }

    /// <summary>Downloads and builds the level; the callback hears whether a document came and was built whole.</summary>
    public void DownloadLevel(ImportCallback? callback)
    {
        // A call made during another request, or without a level maker or record, ends here and
        // its callback is not called.
        if (m_IsUsingServer || m_LevelMaker == null || m_CustomLevelData == null) return;
        var database = BackendComponent();
        m_IsUsingServer = true;
        // Held locally so that the reply uses the theme of the record that was requested, even if
        // the field has changed since.
        var record = m_CustomLevelData;
        record.LoadFromServer(database, sectors =>
        {
            m_IsUsingServer = false;
            // Null sectors count as a failed download, as does an import that returns false.
            bool built = sectors != null && m_LevelMaker != null && m_LevelMaker.ImportSectors(sectors, record.LevelTheme);
            // The temporary backend is kept until now because the request was handed to it.
            DropTempDatabaseManager();
            callback?.Invoke(built);
            Log.Info("Custom Level Loaded", this);
        });
    }

    /// <summary>Saves the top undo snapshot with a new thumbnail; a level without tiles is not sent.</summary>
    public void Upload(ExportCallback? callback)
    {
        if (m_IsUsingServer || m_LevelMaker == null || m_CustomLevelData == null) return;
        var database = BackendComponent();
        var record = m_CustomLevelData;
        record.Image = m_ScreenShotCamera != null ? m_ScreenShotCamera.TakeScreenshot() : NoCamera();
        // A new thumbnail has just been taken, so the image cached under the record's URL is out
        // of date.
        if (!string.IsNullOrEmpty(record.ImageUrl)) ImageLoader.ResetCache(record.ImageUrl);
        if (m_LevelMaker.LevelMakerSettings != null) record.LevelTheme = m_LevelMaker.LevelMakerSettings.GetLevelThemeIndex(m_LevelMaker.LevelTheme);
        // Null means there is nothing to send. The thumbnail and theme are already stored in the
        // record by then, but no request is made.
        var sectors = LevelMakerManager.Instance?.GetLatestLevelSectorData();
        if (sectors != null)
        {
            m_IsUsingServer = true;
            record.SectorData = sectors;
            record.SaveToServer(database, (success, result) => OnSaveReply(success, result, callback));
            UILoadingOverlayUIController.Instance?.AddRotating();
            return;
        }
        // The user is told here and the callback is not called; m_IsUsingServer was never set, so
        // another attempt can follow at once.
        PopupSystem.ShowPopup(
            LocalizationManager.GetText("LEVELEDITOR_POPUP_NOLEVEL_TITLE"),
            LocalizationManager.GetText("LEVELEDITOR_POPUP_NOLEVEL_TEXT"));
        AnalyticsDataSender.CustomLevelPublishEvent(NoLevelCode, false, NoLevelReason);
        DropTempDatabaseManager();
    }

    private Engine.Platform.Texture2D? NoCamera()
    {
        Log.Warning("No Screenshot camera found!", this);
        return null;
    }

    /// <summary>
    /// Ends the request before anything else: the flag, the loading overlay and the temporary
    /// backend are cleared before the callback runs, so the callback may start a new request or
    /// leave the level.
    /// </summary>
    private void OnSaveReply(bool success, string result, ExportCallback? callback)
    {
        m_IsUsingServer = false;
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        DropTempDatabaseManager();
        if (success)
        {
            // Keeps the returned code in the record, so GetLevelCode returns it from now on.
            if (m_CustomLevelData != null) m_CustomLevelData.Code = result;
            m_LevelPublishedEvent?.Raise();
            Log.Info(SavedLog + ": " + result, this);
            AnalyticsDataSender.CustomLevelPublishEvent(result, true, "");
        }
        else AnalyticsDataSender.CustomLevelPublishEvent(result, false, SaveFailedReason);
        callback?.Invoke(success, result);
    }

    /// <summary>The body of a failed save: the first entry of a JSON array in the reply text, else the general text's id.</summary>
    public static string SaveFailedTextId(string? result)
    {
        // A reply of ["A","B"] gives "A"; an empty reply, an empty array or a JSON object gives
        // the general id.
        var json = string.IsNullOrEmpty(result) ? null : JsonNode.Parse(result);
        if (json != null && json.IsArray && json.Count > 0) return json[0].IsString ? json[0].AsString : json[0].ToString();
        return "LEVELEDITOR_POPUP_SAVING_FAILED_TEXT";
    }

    /// <summary>
    /// The entry taken from the reply is used as a localization id, not shown as it stands.
    /// </summary>
    public static void ShowSaveFailedPopup(string? result)
    {
        PopupSystem.ShowPopup(
            LocalizationManager.GetText("LEVELEDITOR_POPUP_SAVING_FAILED_TITLE"),
            LocalizationManager.GetText(SaveFailedTextId(result)));
    }

    /// <summary>
    /// Yes saves and then quits, while No quits without saving.
    /// </summary>
    public void SaveAndQuit()
    {
        PopupSystem.ShowPopup(
            LocalizationManager.GetText("LEVELEDITOR_UI_QUIT_SAVE_FIRST_TITLE"),
            LocalizationManager.GetText("LEVELEDITOR_UI_QUIT_SAVE_FIRST_DESCRIPTION"),
            PopupSystem.PopupType.YesNo,
            () =>
            {
                // A level without a name is not uploaded; the save window opens instead and the
                // session goes on.
                if (string.IsNullOrEmpty(GetLevelName()))
                {
                    m_SaveUI?.Show(true);
                    return;
                }
                Upload((success, result) =>
                {
                    // Quitting waits for a successful reply, so a failed save leaves the level
                    // open with its changes.
                    if (success) QuitLevel();
                    else ShowSaveFailedPopup(result);
                });
            },
            QuitLevel);
    }

    public void QuitLevel() => GameSceneManager.Instance?.LoadMainMenuScene(false, null);

    // ---- the record's values ----

    public void SetLevelInfo(string? levelName, string? levelDescription)
    {
        // An empty name keeps the old one, whereas an empty description clears the text and only
        // null keeps it.
        if (m_CustomLevelData == null) return;
        if (!string.IsNullOrEmpty(levelName)) m_CustomLevelData.LevelName = levelName;
        if (levelDescription != null) m_CustomLevelData.LevelDescription = levelDescription;
    }

    /// <summary>
    /// A null name inside an existing record takes the same path as a missing record: an error is
    /// logged and the result is empty.
    /// </summary>
    public string GetLevelName() => m_CustomLevelData?.LevelName ?? Missing("CustomLevelData NULL ERROR returning empty Level Name");

    public string GetLevelCode() => m_CustomLevelData?.Code ?? Missing("CustomLevelData NULL ERROR returning empty Level Code");

    public string GetLevelDescription() => m_CustomLevelData?.LevelDescription ?? Missing("CustomLevelData NULL ERROR returning empty Level Description");

    private string Missing(string error)
    {
        Log.Error(error, this);
        return "";
    }

    public void SetLevelPublic(bool isPublic)
    {
        if (m_CustomLevelData != null) m_CustomLevelData.Public = isPublic;
    }

    public bool GetLevelPublic()
    {
        if (m_CustomLevelData != null) return m_CustomLevelData.Public;
        Log.Error("CustomLevelData NULL ERROR returning false to GetLevelPublic", this);
        return false;
    }

    // ---- typed level codes ----

    public static string GenerateLevelCode()
    {
        var random = s_State.Value.CodeRandom ??= RandomSource.CreateUnpredictable();
        var code = new StringBuilder(11);
        // Nine symbols with a dash before the fourth and the seventh, in the form XXX-XXX-XXX,
        // which fills the 11 characters reserved.
        for (int i = 0; i < 9; i++)
        {
            if (i == 3 || i == 6) code.Append('-');
            code.Append(CodeAlphabet[random.Range(0, CodeAlphabet.Length)]);
        }
        return code.ToString();
    }

    /// <summary>Upper-cases a typed code and reads look-alike letters as the symbols the codes use.</summary>
    public static string ReadLevelCode(string? text)
    {
        // Null is read as empty text. Symbols are replaced one for one, so the length stays the
        // same: "gb1-oqs" becomes "681-0D5". Dashes and other characters pass through, and whether
        // the result is a well-formed code is not checked.
        var result = new StringBuilder((text ?? "").ToUpperInvariant());
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = result[i] switch
            {
                'B' => '8',
                'G' => '6',
                'I' or 'L' => '1',
                'O' => '0',
                'Q' => 'D',
                'S' => '5',
                'Z' => '2',
                var c => c,
            };
        }
        return result.ToString();
    }
}
