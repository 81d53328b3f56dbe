using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>The screens gallery used with the mouse and the keyboard in the real window.</summary>
[Collection(WindowCollection.Name)]
public class ScreensInUseTests(WindowHarness window)
{
    /// <summary>The gallery in its window, its texts read and its mode started.</summary>
    private WindowSession Open(string sceneKey)
    {
        var app = window.Start(sceneKey);
        app.WaitFor("Gallery: ready");
        app.Frames(2);
        return app;
    }

    /// <summary>Clicks the header's popups button and waits until they are queued.</summary>
    private static void QueuePopups(WindowSession app)
    {
        app.ClickOn("BU_Popups");
        app.WaitFor("Gallery: popups queued");
        app.Frames(2);
    }
    [SkippableFact]
    public void Popups_are_answered_by_clicking_OK_and_Cancel_and_by_Enter()
    {
        using var app = Open(ScreensGallery.PopupKey);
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
        using var app = Open(ScreensGallery.Key);
        QueuePopups(app);
        app.Key("Return");
        app.WaitFor("Gallery: Popup 1 van 3: OK");
        app.Frames(10);
        Assert.Equal(1, app.Count("Gallery: popups queued"));
        Assert.NotNull(app.Probe("BU_Confirm"));         // the second popup (yes or no) is up
    }

    [SkippableFact]
    public void A_label_changed_while_its_page_was_hidden_is_drawn_at_its_new_width()
    {
        using var app = Open(ScreensGallery.Key);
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

    [SkippableFact]
    public void A_text_field_with_60_characters_stays_inside_its_box_and_shows_its_end()
    {
        using var app = Open(ScreensGallery.Key);
        QueuePopups(app);
        app.ClickOn("BU_Ok");
        app.WaitFor("Gallery: Popup 1 van 3: OK");
        app.Frames(2);
        app.ClickOn("BU_Cancel");
        app.WaitFor("Gallery: Popup 2 van 3: Cancel");
        app.Frames(2);
        app.ClickOn("TF_PopupInput");
        Assert.Contains("focus TextField #TF_PopupInput", app.Pointer());
        // The starting text is selected on focus: the first stroke replaces it. 50 wide letters, then 10 spaces.
        app.Type(new string('m', 50) + new string(' ', 10));
        app.Frames(3);
        var field = app.Probe("TF_PopupInput")!.Value;
        var popup = app.Probe("VE_PopupPanel")!.Value;
        var image = app.Shot();
        float k = app.Scale;
        int Ink(float x0, float x1)
        {
            int n = 0;
            for (int y = (int)((field.Y + 20) * k); y < (int)((field.YMax - 20) * k); y++)
                for (int x = (int)(x0 * k); x < (int)(x1 * k); x++)
                {
                    var p = image.GetPixel(x, y);
                    if (p.R < 0x60 && p.G < 0x60 && p.B < 0x70) n++;   // graphite text
                }
            return n;
        }
        Assert.True(Ink(field.X + 24, field.X + 400) > 200, "no text drawn in the field");
        // Its end (the ten spaces) is in view at the right: no letters there, and none drawn past the field.
        Assert.True(Ink(field.XMax - 24 - 70, field.XMax - 24 - 10) < 10, "the right end of the field shows letters, not the end of the text");
        Assert.Equal(0, Ink(field.XMax + 2, popup.XMax - 2));
        app.Key("Return");
        app.WaitFor("Gallery: Held: " + new string('m', 50));
    }

    [SkippableFact]
    public void A_dropdown_opened_by_a_click_is_chosen_by_keyboard()
    {
        using var app = Open(ScreensGallery.Key);
        app.ClickOn("BU_Form");
        app.Frames(20);
        app.ClickOn("DD_Language");
        app.Frames(3);
        Assert.NotNull(app.Probe("SV_DropdownList"));
        Assert.Contains("focus Button #DD_Language", app.Pointer());
        app.Key("Down");                                   // from the current language (first) to the second
        app.Key("Return");
        app.WaitFor("Gallery: DD_Language chose en");
        app.Frames(3);
        Assert.Null(app.Probe("SV_DropdownList"));
        Assert.Equal(0, app.Count("Gallery: DD_Language chose nl"));
    }

    [SkippableFact]
    public void The_loading_spinner_shows_its_gap_and_turns()
    {
        using var app = Open(ScreensGallery.Key);
        app.ClickOn("BU_Spinner");
        app.Frames(12);                                    // past the page's fade-in
        var ring = app.Probe("VE_Rotator")!.Value;
        float k = app.Scale;
        (float Cx, float Cy, float R) = ((ring.X + ring.Width / 2) * k, (ring.Y + ring.Height / 2) * k, (ring.Width / 2 - 8) * k);

        // The angle (degrees, clockwise from the right) of the middle of the sky part of the ring.
        double SkyAngle(Engine.Platform.Image image)
        {
            double sx = 0, sy = 0;
            int sky = 0, other = 0;
            for (int a = 0; a < 360; a += 3)
            {
                double rad = a * Math.PI / 180;
                var p = image.GetPixel((int)(Cx + R * Math.Cos(rad)), (int)(Cy + R * Math.Sin(rad)));
                if (p.B > 0xC0 && p.G > 0x90 && p.R < 0x90) { sky++; sx += Math.Cos(rad); sy += Math.Sin(rad); }
                else other++;
            }
            Assert.InRange(sky, 10, 50);                   // about a quarter of the ring is sky
            Assert.True(other > 60, "the ring shows no gap");
            return Math.Atan2(sy, sx) * 180 / Math.PI;
        }

        // A few shots a frame or two apart: a slow frame may turn it by nearly a whole circle, but not every time.
        var angles = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            angles.Add(SkyAngle(app.Shot()));
            app.Frames(1 + i % 2);
        }
        double turned = angles.Skip(1).Select((a, i) => Math.Abs(((a - angles[i]) % 360 + 540) % 360 - 180)).Max();
        Assert.True(turned > 5, $"the spinner did not turn ({string.Join(", ", angles.Select(a => a.ToString("0")))} degrees)");
    }
}
