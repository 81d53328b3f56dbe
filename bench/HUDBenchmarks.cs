using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.UI;

namespace Nimbrel.Bench;

/// <summary>
/// The HUD's per-frame step (<see cref="HUDUIController.UpdateVisuals"/>) with ten elements listed to hide without input,
/// in a world with a turn manager: input steady, and input lost and back (the fade-outs scheduled and cancelled).
/// </summary>
[MemoryDiagnoser]
public class HUDBenchmarks
{
    private HeadlessHost m_Host = null!;
    private HUDUIController m_HUD = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        new GameObject("Turns").AddComponent<LevelTurnManager>();
        var buttons = string.Concat(Enumerable.Range(0, 10).Select(i => $"<Button name=\"BU_{i}\" class=\"fade\" />"));
        var layout = LayoutAsset.Parse($"<Layout><VisualElement name=\"BenchHUD\">{buttons}</VisualElement></Layout>", "BenchHUD");
        var go = new GameObject("HUD");
        go.SetActive(false);
        go.AddComponent<UIDocument>().Layout = layout;
        m_HUD = go.AddComponent<HUDUIController>();
        m_HUD.m_UIControllerType = UIController.UIControllerType.Root;
        m_HUD.m_PageLayoutAsset = layout;
        m_HUD.m_AutoSetHeaderIcon = false;
        m_HUD.m_SendMenuOpenAnalytics = false;
        m_HUD.m_VisualElementsToHideWhenPlayerHasNoInput.AddRange(Enumerable.Range(0, 10).Select(i => "BU_" + i));
        go.SetActive(true);
        m_Host.Step(3);
        m_HUD.UpdateVisuals();
    }

    [Benchmark(Baseline = true)]
    public void SteadyInput() => m_HUD.UpdateVisuals();

    [Benchmark]
    public void InputLostAndBack()
    {
        m_HUD.ShowThePauseButton(false);
        m_HUD.ShowThePauseButton(true);
    }
}
