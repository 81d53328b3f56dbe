/*
 * Builds the demo's widget gallery and inspects the finished scene through objects found by name,
 * so renaming one in the builder breaks this test. It first checks colours, progress text and
 * tagged line, then lets time run until the panel has closed itself.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Demo;

namespace Nimbrel.Tests.UI.Widgets;

public sealed class GalleryWidgetsTests
{
    [Fact]
    public void The_gallery_panel_shows_each_button_state_a_bar_a_glossary_link_and_an_animated_word_and_fades_out()
    {
        var host = new HeadlessHost();
        UIPanel.Instance.Size = new Vector2(1280, 720);
        UiGalleryWidgets.Build();
        host.Step(3);

        // Three distinct colours prove that the normal, hover and pressed samples really differ in
        // look.
        var buttons = Enumerable.Range(0, 3).Select(i => GameObject.Find("Generic " + new[] { "Normal", "Hover", "Pressed" }[i])!
            .GetComponent<CanvasImage>()!.Color).ToArray();
        Assert.Equal(3, buttons.Distinct().Count());
        Assert.Equal("3/4", GameObject.Find("Progress")!.GetComponent<CanvasText>()!.Text);

        var line = GameObject.Find("Line")!;
        var text = line.GetComponent<CanvasText>()!;
        // The animation tag is taken out, while underline and link markup must survive for the
        // link to be registered.
        Assert.DoesNotContain("<ta=", text.Text);
        Assert.Contains("<u><link=\"GLOSSARY\">hacker</u>", text.Text);
        Assert.Equal("GLOSSARY", Assert.Single(text.TextInfo.Links).Id);
        Assert.Equal(5, line.GetComponent<TaggedTextAnimator>()!.Tweens.Count);

        var panel = GameObject.Find("Widgets Panel")!;
        host.StepSeconds(5.5f);
        Assert.False(panel.GetComponent<Nimbrel.CanvasGroupController>()!.IsVisible);
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.Alpha);
    }
}
