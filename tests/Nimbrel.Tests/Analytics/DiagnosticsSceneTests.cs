/*
 * Builds the cheat widgets under an inactive root, activates it, switches cheats on and steps
 * three frames, then checks that nothing but info entries was logged and that the build label's
 * page is shown.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Analytics;

public class DiagnosticsSceneTests
{
    [Fact]
    public void The_global_widgets_build_without_complaints()
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        var root = new GameObject("root");
        // Built like a scene: nothing is created before the whole tree stands.
        root.SetActive(false);
        DiagnosticsScenes.CreateCheatWidgets(root.Transform);
        root.SetActive(true);
        OptionsSaveData.ToggleCheats(true);
        host.Step(3);
        // Compares the texts rather than a count, so a failure prints the messages themselves.
        Assert.Empty(log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
        var label = root.GetComponentInChildren<BuildInfoLabelUI>()!;
        Assert.Contains("Built on: ?", label.m_Label!.Text, StringComparison.Ordinal);
        Assert.Equal(DisplayStyle.Flex, label.UIController!.PageRoot!.Style.Display);
    }
}
