using Engine.Assets;
using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.Flow;

/// <summary>
/// The main menu's stand-in buttons: Play starts the campaign's next unfinished level, and while the menu is
/// open over a paused level, Back to the level closes it again.
/// </summary>
public sealed class MainMenuPlayPlaceholder : Component
{
    private Button? m_Play;
    private Button? m_Back;

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        bool paused = GameSceneManager.Instance?.IsPausedFromGame ?? false;
        m_Play = root.Q<Button>("BU_Play");
        m_Back = root.Q<Button>("BU_BackToLevel");
        SceneFlowScenes.SetLabel(root, "LA_Play", "UI_MAINMENU_PLAY");
        SceneFlowScenes.SetLabel(root, "LA_BackToLevel", "UI_MAINMENU_BACK_TO_LEVEL");
        if (m_Play != null)
        {
            m_Play.Style.Display = paused ? DisplayStyle.None : DisplayStyle.Flex;
            m_Play.Clicked += Play;
        }
        if (m_Back != null)
        {
            m_Back.Style.Display = paused ? DisplayStyle.Flex : DisplayStyle.None;
            m_Back.Clicked += BackToLevel;
        }
    }

    /// <summary>The campaign's first level that is not completed, from its saved checkpoint.</summary>
    public void Play()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null || scenes.SceneLoader?.IsLoadingAScene == true) return;
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter);
        if (chapter == null)
        {
            Log.Warning("The campaign chapter " + SceneFlowScenes.CampaignChapter + " is missing.", this);
            return;
        }
        chapter.Initialize();
        var level = chapter.GetNextLevelWithIncompleteEnding() ?? chapter.GetLevel(0);
        scenes.LoadLevelAtCheckpoint(-1, level, chapter);
    }

    public void BackToLevel()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes != null && scenes.IsPausedFromGame) scenes.GoBackToGameFromMainMenu();
    }
}
