/*
 * Checks that UIPopupPanel hides its element only once the fade has ended, and that opening it
 * again during the fade cancels the pending hide.
 */
using Engine.UI;

namespace Nimbrel.Tests.UI;

public sealed class PopupPanelTests
{
    [Fact]
    public void A_panel_closes_after_its_transition_and_an_open_before_that_wins()
    {
        var host = new HeadlessHost();
        var doc = UIPanel.Instance.CreateDocumentRoot();
        doc.AddStyleSheet(StyleSheet.Parse(".fade { opacity: 1; transition: opacity 0.3s; } .fade.CustomFade { opacity: 0; }"));
        var panelElement = new VisualElement { Name = "VE_Mailbox" };
        panelElement.AddToClassList("fade");
        var background = new Button { Name = "PopupBackground" };
        panelElement.Add(background);
        doc.Add(panelElement);
        var open = new RecordingSound();
        var panel = new UIPopupPanel(doc, "VE_Mailbox", open);
        Assert.True(panelElement.ClassListContains("CustomFade"));

        panel.Open();
        Assert.Equal(1, open.Plays);
        UIPanel.Instance.Layout();
        UIPanel.Instance.Click(background);               // the background closes the panel
        // Ten steps end inside the 0.3 s fade, so the fade class is set but the element is still
        // in the layout.
        host.Step(10);
        Assert.True(panelElement.ClassListContains("CustomFade"));
        Assert.NotEqual(DisplayStyle.None, panelElement.Style.Display);   // still fading
        panel.Open();
        // These twenty steps go past the moment at which the first close would have hidden the
        // element. It must stay displayed, because the second open came in between.
        host.Step(20);
        Assert.NotEqual(DisplayStyle.None, panelElement.Style.Display);

        panel.Close();
        host.Step(20);
        Assert.Equal(DisplayStyle.None, panelElement.Style.Display);
    }
}
