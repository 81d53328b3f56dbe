namespace Engine.Raylib.Tests.Window;

/// <summary>The account menu in the real window: its region dropdown, used by pointer and by keys.</summary>
[Collection(WindowCollection.Name)]
public class AccountMenuWindowTests(WindowHarness window)
{
    private static void WaitFor(WindowSession app, Func<bool> ready, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (ready()) return;
            app.Frames(2);
        }
        var log = app.Output.Where(l => !l.StartsWith("synced ", StringComparison.Ordinal) && !l.StartsWith("probe ", StringComparison.Ordinal));
        Assert.Fail($"{what}.\n{string.Join("\n", log.TakeLast(40))}");
    }

    private static void WaitForMenu(WindowSession app)
    {
        WaitFor(app, () => app.Probe("BU_Guest") != null && app.Probe("DD_Region") != null, "the account menu did not come");
        app.Frames(60); // the splash fades away
    }

    [SkippableFact]
    public void Picking_another_region_reloads_the_game_into_the_same_screen_with_that_region_by_pointer_and_by_keys()
    {
        using var app = window.Start("SCN_GlobalScene");
        WaitForMenu(app);
        Assert.Equal("Zuid-Holland", app.Text("DD_Region>LA_Label"));
        AssertBadge(app, "Testserver: LOCAL");

        // By pointer: the list opens over the screen; the third region is picked.
        app.ClickOn("DD_Region");
        WaitFor(app, () => app.Probe("SV_DropdownList>BU_Entry@3") != null, "the click did not open the region list");
        Assert.Equal("Gelderland", app.Text("SV_DropdownList>LA_Label@3"));
        app.ClickOn("SV_DropdownList>BU_Entry@3");
        // The whole start-up runs again and the account menu comes back on its region screen.
        WaitFor(app, () => app.Probe("BU_Guest") == null, "the game did not reload");
        WaitForMenu(app);
        Assert.Equal("Gelderland", app.Text("DD_Region>LA_Label"));

        // By keys in the open list (the tenant's own region now comes first): Down to the third, Enter picks it.
        app.ClickOn("DD_Region");
        WaitFor(app, () => app.Probe("SV_DropdownList>BU_Entry@3") != null, "the click did not open the region list again");
        Assert.Equal("Utrecht", app.Text("SV_DropdownList>LA_Label@3"));
        app.Key("Down");
        app.Key("Down");
        app.Key("Down");
        app.Key("Return");
        WaitFor(app, () => app.Probe("BU_Guest") == null, "the game did not reload");
        WaitForMenu(app);
        Assert.Equal("Utrecht", app.Text("DD_Region>LA_Label"));
        AssertBadge(app, "Testserver: LOCAL");
    }

    [SkippableFact]
    public void The_guest_button_takes_a_click_as_soon_as_it_shows_while_the_splash_fades()
    {
        using var app = window.Start("SCN_GlobalScene");
        WaitFor(app, () => app.Probe("BU_Guest") != null, "the account menu did not come", maxFrames: 1800);
        app.ClickOn("BU_Guest");
        WaitFor(app, () => app.Probe("BU_Guest") == null, "the click on the guest button was lost", maxFrames: 900);
    }

    [SkippableFact]
    public void The_region_dropdown_answers_twenty_openings_by_click_and_by_enter_with_the_right_pick_each_time()
    {
        using var app = window.Start("SCN_GlobalScene");
        WaitForMenu(app);
        string region = app.Text("DD_Region>LA_Label")!;
        for (int i = 0; i < 20; i++)
        {
            bool byEnter = i % 2 == 1;
            if (byEnter)
            {
                Assert.Contains("focus Button #DD_Region", app.Pointer());
                app.Key("Return");
            }
            else app.ClickOn("DD_Region");
            WaitFor(app, () => app.Probe("SV_DropdownList>BU_Entry@2") != null, $"opening {i + 1} ({(byEnter ? "Enter" : "click")}) opened nothing", maxFrames: 60);
            // The tenant's own region comes first; Down, Down, Up lands on it, Enter picks it (no reload for the same region).
            Assert.Equal(region, app.Text("SV_DropdownList>LA_Label@1"));
            if (i == 4)
            {
                app.Key("Escape");
                WaitFor(app, () => app.Probe("SV_DropdownList>BU_Entry@1") == null, "Escape did not close the list", maxFrames: 30);
                app.ClickOn("DD_Region");
                WaitFor(app, () => app.Probe("SV_DropdownList>BU_Entry@2") != null, "the click after Escape opened nothing", maxFrames: 60);
            }
            app.Key("Down");
            app.Key("Down");
            app.Key("Up");
            app.Key("Return");
            WaitFor(app, () => app.Probe("SV_DropdownList>BU_Entry@1") == null, $"the pick of opening {i + 1} did not close the list", maxFrames: 30);
            // Another region would reload the game by now.
            app.Frames(20);
            Assert.NotNull(app.Probe("BU_Guest"));
            Assert.Equal(region, app.Text("DD_Region>LA_Label"));
        }
    }

    public static TheoryData<int> FrameOffsets()
    {
        var offsets = new TheoryData<int>();
        for (int i = 0; i <= 60; i++) offsets.Add(i);
        return offsets;
    }

    [SkippableTheory]
    [MemberData(nameof(FrameOffsets))]
    public void The_guest_button_clicked_at_any_frame_after_the_menu_shows_reaches_the_main_menu(int offset)
    {
        using var app = window.Start("SCN_GlobalScene");
        // The pointer waits where the button will be, so that the press comes exactly that many frames after it shows.
        app.MoveTo(app.Window.Width / 2f, 642 * app.Scale);
        int frames = 0;
        while (app.Probe("BU_Guest") == null && frames++ < 1800) app.Frames(1);
        var button = app.Probe("BU_Guest")!.Value;
        Assert.True(button.Contains(new System.Numerics.Vector2(960, 642)), $"the guest button is not under the pointer: {button}");
        app.Frames(offset);
        app.ClickHere();
        WaitFor(app, () => app.Probe("BU_Play") != null && app.Probe("BU_Guest") == null, $"the click {offset} frames after the menu showed was lost", maxFrames: 900);
    }

    /// <summary>The badge of a build that does not talk to the live server: its text, drawn on sun in the corner.</summary>
    internal static void AssertBadge(WindowSession app, string text)
    {
        Assert.Equal(text, app.Text("LA_ServerWarning"));
        var badge = app.Probe("UIServerWarning>VE_ServerWarning") ?? app.Probe("LA_ServerWarning")!.Value;
        var image = app.Shot();
        var p = image.GetPixel((int)((badge.X - 10) * app.Scale), (int)((badge.Y + badge.Height / 2) * app.Scale));
        Assert.True(p.R > 0xD0 && p.G > 0xC8 && p.B < 0x90, $"the badge is not drawn on sun: ({p.R}, {p.G}, {p.B})");
    }
}
