using System.Collections;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Quillon.General;

namespace Nimbrel.UI;

/// <summary>
/// The director of the student and teacher main menus: picks the first page from the game mode the player comes
/// back with, or acts on a deep link of the start address. The avatar portrait waits for its instance.
/// </summary>
public class MainMenuDirector : Singleton<MainMenuDirector>
{
    public const string s_ClassquestKeyword = "classquest=";
    public const string s_CampaignKeyword = "training=";
    public const string s_LevelmakerKeyword = "code=";

    public MenuController? m_MenuController;
    public MainMenuUIController? m_MainMenuUIController;
    public LevelSelectUIController? m_LevelSelectUIController;
    public LevelMakerUIController? m_LevelMakerUIController;
    public ChapterDataDefinition? m_ChapterWithAllLevels;

    // Lives with the process, not the scene: a reloaded menu never acts on the same address again.
    private static readonly WorldLocal<Box<string>> s_Previous = new(() => new Box<string>());

    public static string s_PreviousCheckedURL { get => s_Previous.Value.Value ?? ""; set => s_Previous.Value.Value = value ?? ""; }

    protected override void OnStarted()
    {
        // The main menu page is the one the menu opens by itself; other pages open over it.
        if (m_MainMenuUIController is { IsActivated: false } menu) Open(menu);
        var scenes = GameSceneManager.Instance;
        if (scenes == null)
        {
            TryOpenFromURL();
            return;
        }
        switch (scenes.CurrentGameMode)
        {
            case GameMode.None:
                TryOpenFromURL();
                break;
            case GameMode.Campaign when scenes.IsPausedFromGame:
                // The page the menu opens by itself stays; it shows its paused form.
                m_MainMenuUIController?.SetPausedFromGame();
                break;
            case GameMode.Campaign:
            case GameMode.ClassQuest:
                Open(m_LevelSelectUIController);
                break;
            case GameMode.EventLevel:
                break;
            case GameMode.LevelEditor:
            case GameMode.CustomLevel:
                Open(m_LevelMakerUIController);
                break;
        }
    }

    /// <summary>Shows a page: through the menu controller when it holds it, otherwise on its own over the menu.</summary>
    public void Open(UIController? page)
    {
        if (page == null) return;
        if (m_MenuController != null && m_MenuController.Controllers.Contains(page)) m_MenuController.OpenMenu(page);
        else page.Show(true);
    }

    public void OpenMainmenuAsPaused() => m_MainMenuUIController?.SetPausedFromGame();

    public void TryOpenFromURL()
    {
        string url = Engine.Platform.LaunchAddress.Value;
        if (!CanCheckForURL(url)) return;
        s_PreviousCheckedURL = url;
        int q = url.IndexOf('?', StringComparison.Ordinal);
        CheckURLForContentToOpen(q >= 0 ? url[(q + 1)..] : url);
    }

    public bool CanCheckForURL(string? url) => url != s_PreviousCheckedURL && !string.IsNullOrEmpty(url);

    public bool CheckURLForContentToOpen(string? query)
    {
        if (string.IsNullOrEmpty(query)) return false;
        foreach (string piece in query.Split('&'))
        {
            bool teacher = NimbrelPlayerSaveData.IsTeacher();
            if (teacher && piece.StartsWith(s_ClassquestKeyword, StringComparison.Ordinal))
            {
                if (OpenLevel(piece[s_ClassquestKeyword.Length..])) return true;
            }
            else if (!teacher && piece.StartsWith(s_CampaignKeyword, StringComparison.Ordinal))
            {
                if (OpenLevel(piece[s_CampaignKeyword.Length..])) return true;
            }
            else if (!teacher && piece.StartsWith(s_LevelmakerKeyword, StringComparison.Ordinal) && piece.Length > s_LevelmakerKeyword.Length)
            {
                Open(m_LevelMakerUIController);
                GameSceneManager.Instance?.LoadCustomLevel(new CustomLevelData { m_Code = piece[s_LevelmakerKeyword.Length..] });
                return true;
            }
        }
        return false;
    }

    public bool OpenLevel(string? levelName)
    {
        if (string.IsNullOrEmpty(levelName) || m_ChapterWithAllLevels == null) return false;
        foreach (var level in m_ChapterWithAllLevels.Levels)
        {
            if (level == null || !string.Equals(level.m_SaveGameVariableName, levelName, StringComparison.OrdinalIgnoreCase)) continue;
            StartRoutine(OpenLevelRoutine(level));
            return true;
        }
        return false;
    }

    public IEnumerator OpenLevelRoutine(LevelDataDefinition level)
    {
        while (GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene == true) yield return null;
        GameSceneManager.Instance?.LoadLevelAtCheckpoint(0, level, null);
    }
}
