/*
 * Builds the whole loading canvas in code. Build creates a hidden panel, hangs the picture, the
 * level name and two bars under it, and wires each component through its public fields.
 * LoadingScreen goes on the canvas last and receives the panel's controller and the upper bar,
 * which it drives from outside calls. The lower bar is not handed to it:
 * LoadingScreenProgressBarUI reads the scene loader by itself.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.Flow;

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
        Place(panel, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.AddComponent<CanvasImage>().Color = Night;
        // The panel starts fully transparent; LoadingScreen.Activate(true) is what brings it up.
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        var controller = panel.AddComponent<CanvasGroupController>();
        controller.m_HideOnCreated = true;

        var picture = new GameObject("LoadingBackground", panel.Transform);
        Place(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(640, 360));
        var image = picture.AddComponent<CanvasImage>();
        // This plain colour stays visible for a level without a loading picture, because
        // LoadingScreenBackgroundUI then sets no override sprite.
        image.Color = Ink;
        picture.AddComponent<LoadingScreenBackgroundUI>().m_Image = image;

        var nameGo = new GameObject("LevelName", panel.Transform);
        Place(nameGo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(BarWidth, 80));
        var name = AddText(nameGo, "", 56, Cloud, TextAnchor.MiddleCenter);
        name.FontStyle = FontStyle.Bold;
        nameGo.AddComponent<LoadingScreenLevelNameUI>().m_Text = name;

        var barGo = new GameObject("LoadingBar", panel.Transform);
        Place(barGo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -240), new Vector2(BarWidth, 40));
        barGo.AddComponent<CanvasImage>().Color = Stone;
        var fillGo = new GameObject("Fill", barGo.Transform);
        // Anchored to the left edge with its pivot there, so a change of width moves only the
        // right end. The height of 0 is relative to anchors that span the parent, which gives the
        // full bar height.
        Place(fillGo, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(BarWidth, 0));
        fillGo.AddComponent<CanvasImage>().Color = Sky;
        var bar = barGo.AddComponent<GenericBar>();
        bar.m_BarForeground = fillGo.GetComponent<RectTransform>();
        bar.m_HasText = false;
        bar.m_LerpSpeed = 1f;

        var followGo = new GameObject("LoaderBar", panel.Transform);
        Place(followGo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(BarWidth, 12));
        var followFill = new GameObject("Fill", followGo.Transform);
        // These anchors span the parent's full width, so the size is an offset from it: 1200 -
        // 1200 = 0, an empty bar at the start.
        var followRect = Place(followFill, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-BarWidth, 0));
        followFill.AddComponent<CanvasImage>().Color = Cloud;
        var follow = followGo.AddComponent<LoadingScreenProgressBarUI>();
        follow.m_Bar = followRect;
        // Distances of the fill's right edge from the parent's right edge, which the component
        // negates: progress 0 gives -1200 (empty), 0.5 gives -600 and 1 gives 0 (full). The
        // minimum must therefore stay equal to the bar's width.
        follow.m_MinRightValue = BarWidth;
        follow.m_MaxRightValue = 0f;

        var screen = canvasGo.AddComponent<LoadingScreen>();
        screen.m_LoadingPanel = controller;
        screen.m_LoadingBar = bar;
    }
}
