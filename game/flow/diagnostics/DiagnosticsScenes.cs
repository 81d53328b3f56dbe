/*
 * Builds two object trees under a given parent: a canvas with the frame rate label, the checkpoint
 * dropdown and two cheat buttons, and a UIDocument page with the build label. CreateCheatWidgets
 * creates each object, adds its components and then wires the references and listeners between
 * them. The buttons call the CheckpointWarpCheatMenuUI on the canvas, whose warp event is
 * forwarded to the CheckpointSystem that is current when it is raised.
 */
using System.Numerics;
using Engine.UI;
using Nimbrel.LevelObjects;
using Nimbrel.UI;
using Quillon.Localization;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.Flow;

/// <summary>The developer widgets of the global scene: the cheat canvas with the frame rate and the warp menu, and the build label.</summary>
public static class DiagnosticsScenes
{
    public const string BuildInfoLayout = "UIBuildInfo";

    private static readonly Engine.Mathematics.Color Panel = new(0.05f, 0.07f, 0.33f, 0.8f);

    /// <summary>
    /// Nothing here looks for existing widgets, so each call adds another full set under the
    /// parent.
    /// </summary>
    public static void CreateCheatWidgets(Transform parent)
    {
        var canvasGo = new GameObject("InGameCheatMenu", parent);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 300;
        canvasGo.AddComponent<CanvasScaler>();
        // InGameCheatMenuUI finds its Canvas with GetComponent when it starts, so it has to sit on
        // the same object as the canvas.
        canvasGo.AddComponent<InGameCheatMenuUI>();

        var fps = PlaceNamed(new GameObject("FPSLabel", canvasGo.Transform), new Vector2(0, 1), new Vector2(16, -16), new Vector2(220, 40));
        // FPSLabelUI likewise looks for the CanvasText on its own object and would have nothing to
        // write to without it.
        var fpsText = fps.AddComponent<CanvasText>();
        fpsText.FontSize = 24;
        fps.AddComponent<FPSLabelUI>();

        var warp = canvasGo.AddComponent<CheckpointWarpCheatMenuUI>();
        // The rows step down by 48 (-16, -64, -112), which leaves 8 between heights of 40. The
        // warp button's x of 284 is this dropdown's 16 plus its width of 260 plus a gap of 8.
        var dropdownGo = PlaceNamed(new GameObject("CheckpointDropdown", canvasGo.Transform), new Vector2(0, 1), new Vector2(16, -64), new Vector2(260, 40));
        dropdownGo.AddComponent<CanvasImage>().Color = Panel;
        var caption = PlaceNamed(new GameObject("Caption", dropdownGo.Transform), new Vector2(0, 1), new Vector2(8, -4), new Vector2(244, 32)).AddComponent<CanvasText>();
        caption.FontSize = 20;
        var dropdown = dropdownGo.AddComponent<CanvasDropdown>();
        dropdown.CaptionText = caption;
        // Without this reference SetDropdownValues and OnButtonWarp both return with no effect.
        warp.m_DropdownMenu = dropdown;
        Button(canvasGo.Transform, "WarpButton", "UI_CHEAT_WARP", new Vector2(284, -64)).OnClick.AddListener(warp.OnButtonWarp);
        Button(canvasGo.Transform, "LevelCompleteButton", "UI_CHEAT_LEVEL_COMPLETE", new Vector2(16, -112)).OnClick.AddListener(warp.ToggleLevelCompleteScreen);
        // The checkpoint keeper lives in the level scene: the warp reaches whichever one runs.
        warp.m_WarpToCheckpointCheatButtonEvent.Add(id => CheckpointSystem.Instance?.OnEventSetCheckpointCheat(id), warp);

        var infoGo = new GameObject("BuildInfo", parent);
        // The object stays inactive until its document, controller and label are configured;
        // activating it last means the page comes up with its layout and settings in place.
        infoGo.SetActive(false);
        var doc = infoGo.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get(BuildInfoLayout);
        doc.SortOrder = 300;
        var controller = infoGo.AddComponent<UIController>();
        controller.m_UIControllerType = UIController.UIControllerType.Root;
        controller.m_AutoSetHeaderIcon = false;
        controller.m_AutoSetHeaderTitle = false;
        controller.m_SendMenuOpenAnalytics = false;
        new GameObject("BuildInfoLabel", infoGo.Transform).AddComponent<BuildInfoLabelUI>().m_componentLayoutName = "LA_BuildInfo";
        infoGo.AddComponent<ShowScreenOnStart>();
        infoGo.SetActive(true);
    }

    /// <summary>
    /// The caption is looked up by textID once, at creation. Its 244 by 32 box, inset by 8 and 4,
    /// fills the 260 by 40 button with equal margins.
    /// </summary>
    private static CanvasButton Button(Transform parent, string name, string textID, Vector2 position)
    {
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, new Vector2(260, 40));
        var button = AddButton(go, Panel);
        var label = PlaceNamed(new GameObject("Label", go.Transform), new Vector2(0, 1), new Vector2(8, -4), new Vector2(244, 32)).AddComponent<CanvasText>();
        label.FontSize = 20;
        label.Text = LocalizationManager.GetText(textID);
        return button;
    }
}
