/*
 * Times one direct UpdateSlide call on each of twelve menu buttons. Setup makes a headless 1920 x
 * 1080 screen with a canvas, a content rectangle and the buttons in a row, then runs three frames
 * and a layout pass. The benchmark method only loops over the array that Setup left, so object
 * creation, world frames and the explicit layout call stay out of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Bench;

/// <summary>
/// The main menu carousel's per-frame step (<see cref="MainMenuSelectButtonUI.UpdateSlide"/>) for twelve buttons on a
/// screen-overlay canvas, each with its three curves and a dark overlay.
/// </summary>
[MemoryDiagnoser]
public class CarouselBenchmarks
{
    private HeadlessHost m_Host = null!;
    private MainMenuSelectButtonUI[] m_Buttons = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.Width = 1920;
        Screen.Height = 1080;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var content = new GameObject("Content", canvas.Transform).AddComponent<RectTransform>();
        // The three curve objects are shared by the twelve buttons, so a change to one curve
        // changes the whole row.
        var scale = AnimationCurve.EaseInOut(0, 0.6f, 1, 1.2f);
        var fade = AnimationCurve.Linear(0, 0.7f, 1, 0f);
        var offset = AnimationCurve.EaseInOut(0, 0f, 1, 40f);
        m_Buttons = new MainMenuSelectButtonUI[12];
        for (int i = 0; i < m_Buttons.Length; i++)
        {
            var go = new GameObject("Button" + i, content.Transform);
            var rect = go.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 0.5f);
            rect.SizeDelta = new Vector2(300, 300);
            // With the pivot at the left edge, x is where a button begins: 320 apart at a width of
            // 300 leaves gaps of 20, and button 11 begins at 3520, so the row is wider than the
            // screen.
            rect.AnchoredPosition = new Vector2(i * 320f, 0);
            var overlay = new GameObject("Overlay", go.Transform).AddComponent<CanvasImage>();
            var button = go.AddComponent<MainMenuSelectButtonUI>();
            button.m_DarkOverlay = overlay;
            button.m_ScaleAnimationCurve = scale;
            button.m_FadeAnimationCurve = fade;
            button.m_OffsetAnimationCurve = offset;
            // Driven by the benchmark alone.
            button.m_AutoScaleOnHorizontalSlides = true;
            m_Buttons[i] = button;
        }
        m_Host.Step(3);
        UIPanel.Instance.Layout();
    }

    [Benchmark]
    public void TwelveButtonsOneFrame()
    {
        foreach (var button in m_Buttons) button.UpdateSlide();
    }
}
