/*
 * Builds the loading scene in code and runs the parts that show a level load. LoadingScene.Build
 * creates the canvas, panel, picture, level name and two bars, then wires them to their
 * components. One bar is pushed: whoever drives the load calls LoadingScreen.SetProgress. The
 * other pulls: LoadingScreenProgressBarUI asks the scene loader for its progress on each update.
 * The picture and the name are read from GameSceneManager's current level once, when their
 * components start, so the level must be set before then.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Quillon.General;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>The loading scene's panel with its progress bar (0 to 1); the scene manager drives it during a level load.</summary>
public sealed class LoadingScreen : Singleton<LoadingScreen>
{
    public CanvasGroupController? m_LoadingPanel;
    public GenericBar? m_LoadingBar;

    /// <summary>
    /// Holds the last value given to SetProgress, also when no bar is assigned.
    /// </summary>
    public float Progress { get; private set; }

    /// <summary>Shows or hides the panel at once, only when that changes its visibility.</summary>
    public void Activate(bool active)
    {
        if (m_LoadingPanel == null || m_LoadingPanel.IsVisible == active) return;
        m_LoadingPanel.ShowImmediately(active);
    }

    public void SetProgress(float progress)
    {
        Progress = progress;
        // The bar is given a value and a maximum, so a progress of 0.25 is passed on as 25 of 100.
        m_LoadingBar?.SetProgress(progress * 100f, 100f, false);
    }
}

/// <summary>Shows the current level's loading picture, when it has one, over the image's own.</summary>
public sealed class LoadingScreenBackgroundUI : Component
{
    public CanvasImage? m_Image;

    protected override void OnStarted()
    {
        // The picture is looked up once at the start; a level without one, or no level at all,
        // leaves the image as it was built.
        var picture = GameSceneManager.Instance?.CurrentLevel?.LoadingBackground;
        if (picture != null && m_Image != null) m_Image.OverrideSprite = picture;
    }
}

/// <summary>Shows the current level's name.</summary>
public sealed class LoadingScreenLevelNameUI : Component
{
    public CanvasText? m_Text;

    protected override void OnStarted()
    {
        var level = GameSceneManager.Instance?.CurrentLevel;
        if (level != null && m_Text != null) m_Text.Text = LocalizationManager.GetText(level.NameLocalizationID);
    }
}

/// <summary>
/// A bar that follows the scene loader by moving its right edge. It follows the progress continuously and never
/// moves back, also when the next scene's load starts again at 0.
/// </summary>
public sealed class LoadingScreenProgressBarUI : Component
{
    public RectTransform? m_Bar;
    /// <summary>
    /// Distances of the bar's right edge from its right anchor, measured inwards: m_MinRightValue
    /// applies at progress 0 and m_MaxRightValue at progress 1.
    /// </summary>
    public float m_MinRightValue;
    public float m_MaxRightValue;

    /// <summary>
    /// The highest progress seen so far, from 0 to 1. It is never lowered, which is what stops the
    /// bar from moving back.
    /// </summary>
    private float m_Fill;

    public float Fill => m_Fill;

    protected override void OnStarted()
    {
        if (!GameSceneManager.HasInstance)
        {
            Log.Warning("No LevelManager found to load!", this);
            return;
        }
        Apply();
    }

    protected override void OnUpdate()
    {
        // Without a current level there is nothing to follow, so the update passes silently; the
        // warning about a missing manager is given once, in OnStarted.
        if (GameSceneManager.Instance?.CurrentLevel == null) return;
        Apply();
    }

    private void Apply()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes?.CurrentLevel == null || m_Bar == null) return;
        float progress = scenes.SceneLoader?.GetProgress() ?? 0f;
        // If one scene reaches 0.8 and the next begins at 0, the fill stays at 0.8 until the new
        // load passes it.
        m_Fill = Math.Max(m_Fill, Math.Clamp(progress, 0f, 1f));
        // The distance runs linearly between the two values and is negated because it points left
        // from the anchor. With the 1200 and 0 set by Build, a fill of 0.5 gives -600 and a fill
        // of 1 gives 0.
        SetRightOffset(m_Bar, -(m_MinRightValue + m_Fill * (m_MaxRightValue - m_MinRightValue)));
    }

    /// <summary>Moves the right edge relative to the anchors, keeping the left edge and the vertical placement.</summary>
    public static void SetRightOffset(RectTransform rect, float right)
    {
        // The left edge is worked out from the old size before anything changes, because both
        // assignments below depend on it. With pivot 0, position 0 and a right offset of -600,
        // left is 0 and the size delta becomes -600; between anchors 1200 apart that leaves a bar
        // 600 wide.
        float left = rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X;
        float width = right - left;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(left + width * rect.Pivot.X, rect.AnchoredPosition.Y);
    }

    /// <summary>
    /// The inverse of SetRightOffset: position plus the part of the size to the right of the pivot
    /// gives back the offset that was set.
    /// </summary>
    public static float RightOffset(RectTransform rect) => rect.AnchoredPosition.X + rect.SizeDelta.X * (1f - rect.Pivot.X);
}

/// <summary>A developer button's handler: marks this run as a first play session.</summary>
public sealed class SetFirstTimeUserToTrue : Component
{
    public void OnButtonFirstTimeUser()
    {
        Log.Info("First time user is set to true!", this);
        NimbrelPlayerSaveData.s_IsFirstPlaySession = true;
    }
}

/// <summary>The loading scene: a night panel with the level's picture, its name, the load's bar and the loader's bar.</summary>
public static class LoadingScene
{
    private static Color Night => Engine.UI.Palette.Night;
    private static Color Ink => Engine.UI.Palette.Ink;
    private static Color Cloud => Engine.UI.Palette.Cloud;
    private static Color Stone => Engine.UI.Palette.Stone;
    private static Color Sky => Engine.UI.Palette.Sky;

    public const float BarWidth = 1200f;

    public static void Build(Scene scene)
    {
        var canvasGo = new GameObject("LoadingCanvas");
        canvasGo.AddComponent<Canvas>().SortingOrder = 50;
        canvasGo.AddComponent<CanvasScaler>();

        var panel = new GameObject("LoadingPanel", canvasGo.Transform);
        // Anchors from zero to one with no size delta stretch the panel over the whole canvas.
        Place(panel, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.AddComponent<CanvasImage>().Color = Night;
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        var controller = panel.AddComponent<CanvasGroupController>();
        controller.m_HideOnCreated = true;

        var picture = new GameObject("LoadingBackground", panel.Transform);
        // This and the placements below are centred on the panel and offset from its middle. The
        // loading bar spans -260 to -220 and the loader bar -296 to -284, so a gap of 24 keeps
        // them apart.
        Place(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(640, 360));
        var image = picture.AddComponent<CanvasImage>();
        image.Color = Ink;
        picture.AddComponent<LoadingScreenBackgroundUI>().m_Image = image;

        var nameGo = new GameObject("LevelName", panel.Transform);
        Place(nameGo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(BarWidth, 80));
        var name = nameGo.AddComponent<CanvasText>();
        name.FontSize = 56;
        name.FontStyle = FontStyle.Bold;
        name.Color = Cloud;
        name.Alignment = TextAnchor.MiddleCenter;
        name.RaycastTarget = false;
        nameGo.AddComponent<LoadingScreenLevelNameUI>().m_Text = name;

        var barGo = new GameObject("LoadingBar", panel.Transform);
        Place(barGo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -240), new Vector2(BarWidth, 40));
        barGo.AddComponent<CanvasImage>().Color = Stone;
        var fillGo = new GameObject("Fill", barGo.Transform);
        // Both anchors sit on the left edge and the pivot is at the left, so the size delta's X is
        // the fill's actual width and it grows to the right. BarWidth is the full bar.
        Place(fillGo, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(BarWidth, 0));
        fillGo.AddComponent<CanvasImage>().Color = Sky;
        var bar = barGo.AddComponent<GenericBar>();
        // Place has already made sure that the fill has a RectTransform, so this lookup must come
        // after it.
        bar.m_BarForeground = fillGo.GetComponent<RectTransform>();
        bar.m_HasText = false;
        bar.m_LerpSpeed = 1f;

        var followGo = new GameObject("LoaderBar", panel.Transform);
        Place(followGo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(BarWidth, 12));
        var followFill = new GameObject("Fill", followGo.Transform);
        // This fill is stretched across its parent instead, so its size delta is relative:
        // -BarWidth on a parent of BarWidth gives a width of 0, an empty bar. It matches
        // m_MinRightValue below, the offset at progress 0.
        var followRect = Place(followFill, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-BarWidth, 0));
        followFill.AddComponent<CanvasImage>().Color = Cloud;
        var follow = followGo.AddComponent<LoadingScreenProgressBarUI>();
        follow.m_Bar = followRect;
        follow.m_MinRightValue = BarWidth;
        follow.m_MaxRightValue = 0f;

        // The screen component sits on the canvas object and not on the panel it shows and hides.
        var screen = canvasGo.AddComponent<LoadingScreen>();
        screen.m_LoadingPanel = controller;
        screen.m_LoadingBar = bar;
    }

    private static RectTransform Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // Reuses a RectTransform the object already has, so Place can be called whether or not one
        // was added before.
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
