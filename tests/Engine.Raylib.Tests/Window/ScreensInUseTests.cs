using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>The screens gallery used with the mouse and the keyboard in the real window.</summary>
[Collection(WindowCollection.Name)]
public class ScreensInUseTests(WindowHarness window)
{
    [SkippableFact]
    public void Popups_are_answered_by_clicking_OK_and_Cancel_and_by_Enter()
    {
        using var app = window.Start(ScreensGallery.PopupKey);
        app.WaitFor("Gallery: ready");
        app.Frames(2);
        app.ClickOn("BU_Ok");
        app.WaitFor("Gallery: Popup 1 van 3: OK");
        app.Frames(2);
        app.ClickOn("BU_Cancel");
        app.WaitFor("Gallery: Popup 2 van 3: Cancel");
        app.Frames(2);
        app.Key("Return");
        app.WaitFor("Gallery: Popup 3 van 3: OK");
        Assert.Equal(0, app.Count("Gallery: Popup 2 van 3: OK"));
    }

    [SkippableFact]
    public void One_Enter_on_a_popup_opened_by_a_button_answers_it_and_presses_nothing_behind()
    {
        using var app = window.Start(ScreensGallery.Key);
        app.WaitFor("Gallery: ready");
        app.Frames(2);
        app.ClickOn("BU_Popups");
        app.WaitFor("Gallery: popups queued");
        app.Frames(2);
        app.Key("Return");
        app.WaitFor("Gallery: Popup 1 van 3: OK");
        app.Frames(10);
        Assert.Equal(1, app.Count("Gallery: popups queued"));
        Assert.NotNull(app.Probe("BU_Confirm"));         // the second popup (yes or no) is up
    }

    [SkippableFact]
    public void A_label_changed_while_its_page_was_hidden_is_drawn_at_its_new_width()
    {
        using var app = window.Start(ScreensGallery.Key);
        app.WaitFor("Gallery: ready");
        app.Frames(2);
        Assert.Null(app.Probe("LA_Tag"));                  // on the hidden form page
        app.ClickOn("BU_Form");
        app.Frames(20);
        var tag = app.Probe("LA_Tag")!.Value;
        // 41 characters of size 30 are far wider than the four of the text it had when the page was hidden.
        Assert.True(tag.Width > 400, $"the tag is {tag.Width} wide");
        var image = app.Shot();
        float k = app.Scale;
        int y = (int)((tag.Y + 4) * k);
        foreach (float x in new[] { tag.X + 6, tag.XMax - 6 })
        {
            var p = image.GetPixel((int)(x * k), y);
            Assert.True(Math.Abs(p.R - 0xF0) < 16 && Math.Abs(p.G - 0xE4) < 16 && Math.Abs(p.B - 0x42) < 16,
                $"pixel ({(int)(x * k)}, {y}) is ({p.R}, {p.G}, {p.B}), not the tag's sun");
        }
    }
}
