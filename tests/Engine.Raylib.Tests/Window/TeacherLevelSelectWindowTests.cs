/*
 * Runs the teacher's level select demo in the real window, by clicks and typing, and checks it
 * through element rectangles and label texts. One test switches class and enters a refused student
 * count; the other compares the open class panel's place with the cards. WaitFor steps frames
 * until a condition holds, and Save can keep screenshots for a person to look at.
 */
using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The seeded teacher's level select in the real window: the class panel, its dropdown and the student count.</summary>
[Collection(WindowCollection.Name)]
public class TeacherLevelSelectWindowTests(WindowHarness window)
{
    /// <summary>
    /// Tests the condition before each round of two frames, so the default limit is 1800 frames;
    /// after that it fails with the last 40 console lines.
    /// </summary>
    private static void WaitFor(WindowSession app, Func<bool> condition, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            app.Frames(2);
        }
        Assert.Fail($"{what}\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    /// <summary>
    /// Writes nothing unless NIMBREL_SHOTS names a folder, which must already exist. The result of
    /// a test does not depend on these pictures.
    /// </summary>
    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    [SkippableFact]
    public void The_teacher_switches_class_in_the_panel_and_a_refused_count_answers_with_a_popup()
    {
        using var app = window.Start(Nimbrel.Demo.TeacherLevelSelectDemo.Key, 1280, 720);
        // A height above 0 is asked for as well, since an element can be found before the layout
        // has given it a size.
        WaitFor(app, () => app.Probe("UILevelSelectCard-SCN_C1L1") is { Height: > 0 }, "the teacher's level select was not shown");
        app.Frames(30);
        Save(app.Shot(), "teacher-levelselect.png");

        app.ClickOn("BU_ShowClass");
        WaitFor(app, () => app.Text("LA_ClassCode") == "K7D-EMO-123", "the class panel did not show the first class's code");
        app.ClickOn("DD_Class");
        app.Frames(20);
        Save(app.Shot(), "teacher-classes.png");
        // The list opens over its field, the seeded classes one entry (88 high) each; the third has no members.
        var list = app.Probe("SV_DropdownList")!.Value;
        var field = app.Probe("DD_Class")!.Value;
        Assert.True(list.Height > 0 && list.X >= field.X && list.X < field.X + field.Width, "the class list did not open by its field");
        Assert.Equal(new[] { "Groep 7", "Groep 8", "Groep 6" }, app.Labels().Where(l => l.Name == "LA_Label").Select(l => l.Text).TakeLast(3)); // after the field's own
        // Aims at the middle of the third entry: two entries of 88 plus half of one is 220 below
        // the list's top, inside its span of 176 to 264.
        app.Click((list.X + list.Width / 2) * app.Scale, (list.Y + 88 * 2 + 44) * app.Scale);
        app.Frames(20);
        WaitFor(app, () => app.Text("LA_ClassCode") == "K6D-EMO-789", "choosing the empty class did not show its code");
        Assert.Equal("Er zit nog niemand in deze klas. Geef je leerlingen de klascode.", app.Text("LA_Message"));
        Save(app.Shot(), "teacher-other-class.png");

        app.ClickOn("BU_HideClass");
        app.Frames(30);
        app.ClickOn("TF_StudentCount");
        // Letters are no valid count, and clicking a level card is what makes the game answer with
        // the popup.
        app.Type("abc");
        app.ClickOn("UILevelSelectCard-SCN_C1L1");
        WaitFor(app, () => app.Text("VE_PopupPanel>LA_Title") == "Dat lukt nog niet", "the refused count showed no popup");
        Save(app.Shot(), "teacher-count-popup.png");
    }

    /// <summary>The class panel takes the room under the row: no card lies under it, and the cards stay whole and readable.</summary>
    [SkippableFact]
    public void The_open_class_panel_leaves_the_level_cards_uncovered()
    {
        using var app = window.Start(Nimbrel.Demo.TeacherLevelSelectDemo.Key, 1280, 720);
        WaitFor(app, () => app.Probe("UILevelSelectCard-SCN_C1L1") is { Height: > 0 }, "the teacher's level select was not shown");
        app.Frames(30);
        app.ClickOn("BU_ShowClass");
        WaitFor(app, () => app.Text("LA_ClassCode") == "K7D-EMO-123", "the class panel did not show the first class's code");
        app.Frames(30);
        Save(app.Shot(), "teacher-class-open.png");
        var panel = app.Probe("VE_ClassContainer")!.Value;
        var header = app.Probe("VE_Header")!.Value;
        foreach (string card in new[] { "UILevelSelectCard-SCN_C1L1", "UILevelSelectCard-SCN_C1L2" })
        {
            var r = app.Probe(card)!.Value;
            // Y grows downwards, so the card's bottom edge must not be greater than the panel's
            // top.
            Assert.True(r.Y + r.Height <= panel.Y, $"{card} reaches {r.Y + r.Height}, under the panel at {panel.Y}");
            Assert.True(r.Y >= header.Y + header.Height, $"{card} lies under the header");
            // Its texts stay inside the card.
            foreach (string label in new[] { "L_Header", "L_LevelDescription" })
            {
                var t = app.Probe(card + ">" + label)!.Value;
                Assert.True(t.Y >= r.Y && t.Y + t.Height <= r.Y + r.Height, $"{card}'s {label} is cut off");
            }
        }
        // The limit is the layout's height of 1080, not the window's 720, because Probe answers in
        // layout units.
        Assert.True(panel.Y + panel.Height <= 1080, "the panel runs off the screen");

        // Hidden again, the cards take their full height.
        app.ClickOn("BU_HideClass");
        app.Frames(30);
        // Precision 0 compares after rounding to whole units, so 679.8 passes as 680.
        Assert.Equal(680, app.Probe("UILevelSelectCard-SCN_C1L1")!.Value.Height, 0);
    }
}
