/*
 * Checks three diagnostic widgets against a headless world: the frame rate label, the build
 * information text and the checkpoint warp menu. Options and resources are set through static
 * classes, so each test creates its own HeadlessHost first and then sets what it needs. Component
 * tests build a small canvas, step the host so the widgets start, and read the result from the
 * text or dropdown; the build text comes straight from a static method.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Analytics;

public class DiagnosticsWidgetTests
{
    /// <summary>
    /// FramesPerSecond takes a frame time, so each rate goes in as its reciprocal. 59.5 and 60.5
    /// both give 60 and 58.5 gives 58, where rounding halves up would give 61 and 59.
    /// </summary>
    [Theory]
    [InlineData(59.5, 60)]
    [InlineData(60.5, 60)]
    [InlineData(58.5, 58)]
    [InlineData(30.2, 30)]
    public void The_frame_rate_rounds_halves_to_even(double fps, int expected) => Assert.Equal(expected, FPSLabelUI.FramesPerSecond((float)(1 / fps)));

    [Fact]
    public void The_frame_rate_label_follows_the_cheats_flag_at_once()
    {
        // The fixed frame time stands for 59.5 frames a second, which the label must round to the
        // even 60.
        var host = new HeadlessHost(delta: 1f / 59.5f);
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("fps", canvas.Transform);
        var text = go.AddComponent<CanvasText>();
        var label = go.AddComponent<FPSLabelUI>();
        host.Step(2);
        Assert.False(label.IsRunning);
        Assert.False(text.Enabled);
        OptionsSaveData.ToggleCheats(true);
        host.Step(2);
        Assert.True(label.IsRunning);
        Assert.True(text.Enabled);
        Assert.Equal("FPS: 60", text.Text);
        OptionsSaveData.ToggleCheats(false);
        // No step comes before these checks: switching cheats off must stop the label within the
        // call.
        Assert.False(label.IsRunning);
        Assert.False(text.Enabled);
    }

    [Fact]
    public void The_build_label_says_when_the_build_information_is_missing_and_the_automatic_quality()
    {
        _ = new HeadlessHost();
        ServerSelectionSettings.s_CurrentServer = Server.LOCAL;
        string text = BuildInfoLabelUI.BuildText("UI_VERSION_NUMBER");
        Assert.StartsWith("\nVersion: ", text, StringComparison.Ordinal);
        Assert.Contains("\nBuilt on: ?\n", text, StringComparison.Ordinal);
        Assert.Contains("\nServer: LOCAL\n", text, StringComparison.Ordinal);
        Assert.Contains("\nQuality Setting: auto: High\n", text, StringComparison.Ordinal);
        Assert.Contains("\nResolution: 1280 x 720\n", text, StringComparison.Ordinal);
        // Split returns one piece more than there are line breaks, so this pins the text to ten
        // breaks and fails when a line is added or dropped.
        Assert.Equal(10, text.Split('\n').Length - 1);

        TextResources.Override(BuildInfoLabelUI.BuildInfoResource, "2026-12-27 18:00 abc1234");
        // A stored level of 0 removes the "auto: " prefix. The active level is set separately,
        // because no quality manager exists here to apply the option.
        OptionsSaveData.SetAdditionalData(QualitySettingsManager.QualityLevelKey, "0");
        QualitySettings.SetQualityLevel(0);
        text = BuildInfoLabelUI.BuildText("UI_VERSION_NUMBER");
        Assert.Contains("\nBuilt on: 2026-12-27 18:00 abc1234\n", text, StringComparison.Ordinal);
        Assert.Contains("\nQuality Setting: Low\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_warp_menu_lists_the_checkpoints_and_warps_to_the_chosen_one()
    {
        var host = new HeadlessHost();
        var level = new GameObject("level");
        var system = level.AddComponent<CheckpointSystem>();
        foreach (string sector in new[] { "Start", "Bridge", "Tower" })
        {
            // The menu shows the sector's name and not "cp", so the checkpoint has to sit below
            // its sector before UpdateSectorData is called.
            var sectorGo = new GameObject(sector, level.Transform);
            sectorGo.AddComponent<Nimbrel.Core.LevelSector>();
            var checkpoint = new GameObject("cp", sectorGo.Transform).AddComponent<Checkpoint>();
            checkpoint.UpdateSectorData();
            system.m_Checkpoints.Add(checkpoint);
        }
        var canvas = new GameObject("cheats");
        canvas.AddComponent<Canvas>();
        var dropdown = new GameObject("dropdown", canvas.Transform).AddComponent<CanvasDropdown>();
        var warp = canvas.AddComponent<CheckpointWarpCheatMenuUI>();
        warp.m_DropdownMenu = dropdown;
        var warped = new List<int>();
        warp.m_WarpToCheckpointCheatButtonEvent.Add(warped.Add);
        // The first listener records the chosen id; this one passes it on to the checkpoint
        // system, as the menu itself just raises the event.
        warp.m_WarpToCheckpointCheatButtonEvent.Add(id => CheckpointSystem.Instance?.OnEventSetCheckpointCheat(id));
        int toggles = 0;
        CheckpointWarpCheatMenuUI.TogglevelCompleteScreen onToggle = () => toggles++;
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete += onToggle;
        host.Step(2);

        Assert.Equal(new[] { "Start", "Bridge", "Tower" }, dropdown.Options);
        dropdown.Value = 1;
        warp.OnButtonWarp();
        Assert.Equal(new[] { 1 }, warped);
        Assert.Equal(1, system.CurrentCheckpointID);
        warp.ToggleLevelCompleteScreen();
        Assert.Equal(1, toggles);
        // The event is static, so a handler left on it would outlive this test.
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete -= onToggle;

        // The next level brings its own checkpoints.
        GameObject.DestroyNow(level);
        // The menu rereads the checkpoints as frames pass, so one step is enough to empty the
        // list.
        host.Step(1);
        Assert.Empty(dropdown.Options);
        var next = new GameObject("next").AddComponent<CheckpointSystem>();
        next.m_Checkpoints.Add(new GameObject("cp").AddComponent<Checkpoint>());
        host.Step(1);
        // This checkpoint has no sector above it and is listed as "Null".
        Assert.Equal(new[] { "Null" }, dropdown.Options);
    }
}
