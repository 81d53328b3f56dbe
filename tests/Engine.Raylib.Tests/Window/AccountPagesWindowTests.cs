/*
 * Drives the running app through its account screens and checks what it draws. One test goes from
 * the title page through login, mailbox and an open mail to a full account's profile; the other
 * opens a guest's profile. Each stage waits until a known element has a height, lets some frames
 * pass, takes a shot, then compares pixels with the rectangles that Probe reports. Those
 * rectangles are in panel units, 1920 by 1080 at both window sizes, so the colour helpers multiply
 * by the app's Scale before they read a pixel.
 */
using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The title page and an open mail in the real window at both sizes, logged in as the seeded student by keys and pointer.</summary>
[Collection(WindowCollection.Name)]
public class AccountPagesWindowTests(WindowHarness window)
{
    /// <summary>
    /// Writes the shot only when the variable names a folder, which must already exist because
    /// WriteAllBytes creates none. A later run overwrites files of the same name; the window height
    /// in the names keeps the two sizes apart.
    /// </summary>
    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>The colour at a point of panel units, within a little of the expected one.</summary>
    private static void AssertColour(WindowSession app, Image image, float x, float y, (int R, int G, int B) expected, string what)
    {
        // In a 1280 by 720 window the scale is 2/3, so panel point (300, 600) reads pixel (200,
        // 400).
        var p = image.GetPixel((int)(x * app.Scale), (int)(y * app.Scale));
        Assert.True(Math.Abs(p.R - expected.R) < 24 && Math.Abs(p.G - expected.G) < 24 && Math.Abs(p.B - expected.B) < 24,
            $"{what} at ({x}, {y}) is ({p.R}, {p.G}, {p.B}), not ({expected.R}, {expected.G}, {expected.B})");
    }

    /// <summary>Some pixel inside the rectangle is much darker than the given background: text is drawn there.</summary>
    private static void AssertDarkText(WindowSession app, Image image, Engine.UI.UIRect r, string what)
    {
        int x0 = (int)(r.X * app.Scale), y0 = (int)(r.Y * app.Scale), x1 = (int)((r.X + r.Width) * app.Scale), y1 = (int)((r.Y + r.Height) * app.Scale);
        // Looks at every second pixel both ways and stops at the first whose channels sum to less
        // than 200. Plain Ink sums to 36 + 48 + 122 = 206, so the bare title panel does not pass
        // for text. An empty rectangle has no pixels to look at and fails.
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (image.GetPixel(x, y) is var p && p.R + p.G + p.B < 200) return;
        Assert.Fail(what + " shows no text in " + r);
    }

    private static readonly (int, int, int) Ink = (0x24, 0x30, 0x7A), Sky = (0x56, 0xB4, 0xE9), Cloud = (0xF6, 0xF4, 0xEE);

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_title_page_and_an_open_mail_of_the_seeded_student_are_drawn_in_their_rectangles(int width, int height)
    {
        using var app = window.Start("SCN_GlobalScene", width, height);
        // The pattern rejects both a missing element (null) and one that has no height yet.
        app.WaitUntil(() => app.Probe("BU_Guest") is { Height: > 0 }, "the title page did not come");
        app.Frames(60); // the splash fades away
        var shot = app.Shot();
        Save(shot, $"title-{height}.png");
        var panel = app.Probe("UITitle>VE_Panel")!.Value;
        var guest = app.Probe("BU_Guest")!.Value;
        // Two opposite corners inside the panel put the whole button inside it.
        Assert.True(panel.Contains(new System.Numerics.Vector2(guest.X, guest.Y)) && panel.Contains(new System.Numerics.Vector2(guest.X + guest.Width, guest.Y + guest.Height)),
            $"the guest button {guest} lies outside the panel {panel}");
        AssertColour(app, shot, panel.X + 40, panel.Y + panel.Height - 16, Ink, "the title panel");
        AssertColour(app, shot, guest.X + 16, guest.Y + guest.Height / 2, Sky, "the guest button");
        AssertDarkText(app, shot, app.Probe("LA_Guest")!.Value, "the guest button");
        AssertDarkText(app, shot, app.Probe("TF_UsernameInput")!.Value, "the name field");
        // A null text passes; a text that is there must begin with "speler" in lower case.
        Assert.StartsWith("speler", app.Text("TF_UsernameInput") ?? "speler", StringComparison.Ordinal);

        // Log in as the seeded student, by pointer and keys.
        app.ClickOn("BU_Login");
        app.WaitUntil(() => app.Probe("BU_LoginButton") is { Height: > 0 }, "the login page did not open");
        app.Frames(30);
        // The title page and the profile have a TF_UsernameInput too, so the page's name picks the
        // right one.
        app.ClickOn("UILogin>TF_UsernameInput");
        app.Type("Speler Demo");
        app.ClickOn("UILogin>TF_PasswordInput");
        app.Type("Demo2026Speler");
        app.ClickOn("BU_LoginButton");
        app.WaitUntil(() => app.Probe("BU_Mailbox") is { Height: > 0 }, "the student did not reach the main menu", maxFrames: 1800);
        // Popups that come with a login would lie over the menu, so they are closed before the
        // mailbox is clicked.
        app.PressOkOnPopups();
        app.Frames(60);

        app.ClickOn("BU_Mailbox");
        app.WaitUntil(() => app.Probe("BU_Open") is { Height: > 0 }, "the mailbox showed no mail");
        app.Frames(30);
        var rows = app.Shot();
        Save(rows, $"mailbox-{height}.png");
        AssertDarkText(app, rows, app.Probe("LA_Header")!.Value, "the first mail's subject");
        app.ClickOn("BU_Open");
        app.WaitUntil(() => app.Probe("VE_MailCard") is { Height: > 0 }, "the mail did not open");
        app.Frames(30);
        var mail = app.Shot();
        Save(mail, $"mail-{height}.png");
        var card = app.Probe("VE_MailCard")!.Value;
        var body = app.Probe("LA_Body")!.Value;
        Assert.True(card.Contains(new System.Numerics.Vector2(body.X, body.Y)), $"the mail's body {body} starts outside its card {card}");
        // The first product is 40.5 panel units, the least height accepted for the body; its
        // scroll view needs 200.
        Assert.True(body.Height >= 100 * 1.35f * 0.3f && app.Probe("SV_MailBody")!.Value.Height >= 200, $"the mail's body has no room: {body}");
        AssertColour(app, mail, card.X + 24, card.Y + card.Height - 16, Cloud, "the mail card");
        AssertDarkText(app, mail, body, "the mail's body");
        // The mailbox rows use the name LA_Header as well, hence the card in front.
        AssertDarkText(app, mail, app.Probe("VE_MailCard>LA_Header")!.Value, "the mail's subject");

        // Back to the menu and on to the student's profile: a full account's form.
        app.ClickOn("UIMailbox>BU_CloseButton");
        app.Frames(30);
        // The click before this one leaves the open mail; this one leaves the mailbox.
        app.ClickOn("UIMailbox>BU_Close");
        app.WaitUntil(() => app.Probe("BU_Profile") is { Height: > 0 }, "the mailbox did not close");
        app.Frames(30);
        app.ClickOn("BU_Profile");
        app.WaitUntil(() => app.Probe("BU_OpenChangePassword") is { Height: > 0 }, "the student's profile did not open");
        app.Frames(30);
        var profile = app.Shot();
        Save(profile, $"profile-{height}.png");
        AssertDarkText(app, profile, app.Probe("UIProfile>TF_UsernameInput")!.Value, "the name field");
        // A full account shows the password change and no claim button; the guest test asserts the
        // reverse.
        Assert.Null(app.Probe("BU_Claim"));
        AssertDarkText(app, profile, app.Probe("UIProfile>TF_EmailInput")!.Value, "the e-mail field");
    }

    [SkippableFact]
    public void A_guests_profile_is_the_claim_form_and_its_fields_lie_in_the_window()
    {
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        app.ToMainMenuAsGuest();
        app.ClickOn("BU_Profile");
        app.WaitUntil(() => app.Probe("BU_Claim") is { Height: > 0 }, "the profile page did not open on the claim form");
        app.Frames(30);
        var shot = app.Shot();
        Save(shot, "profile-claim-720.png");
        // In panel units like the probed rectangles, not the window's 1280 by 720 pixels.
        var screen = new Engine.UI.UIRect(0, 0, 1920, 1080);
        foreach (string field in new[] { "UIProfile>TF_UsernameInput", "UIProfile>TF_PasswordInput", "UIProfile>TF_EmailInput" })
        {
            var r = app.Probe(field)!.Value;
            Assert.True(screen.Contains(new System.Numerics.Vector2(r.X, r.Y)) && r.Width > 400, $"{field} lies at {r}");
        }
        Assert.Null(app.Probe("BU_OpenChangePassword"));
        AssertDarkText(app, shot, app.Probe("UIProfile>TF_UsernameInput")!.Value, "the name field");

        // The claim button lies below: the wheel brings it into the window.
        var (cx, cy) = app.CentreOf("UIProfile>TF_PasswordInput");
        app.MoveTo(cx, cy);
        // Probes again before each turn and stops once the button's bottom edge is at 1080 or
        // higher up, after eight turns at most. A button at 1040 with height 80 ends at 1120, so
        // the wheel turns once more.
        for (int i = 0; i < 8 && app.Probe("BU_Claim") is { } claim && claim.Y + claim.Height > 1080; i++) app.Wheel(-3);
        app.Frames(20);
        var button = app.Probe("BU_Claim")!.Value;
        // The check on the top edge also fails a form scrolled too far.
        Assert.True(button.Y + button.Height <= 1080 && button.Y >= 0, $"the claim button stays out of the window at {button}");
        Save(app.Shot(), "profile-claim-bottom-720.png");
    }
}
