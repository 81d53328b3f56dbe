/*
 * Exercises text input fields on a simulated "Form" page: placeholder, typing limit, password
 * masking, error and success marks, and reaction to a language change. xUnit builds a new instance
 * per test, so the constructor sets up the page, three widgets and the localization source, then
 * starts the fixture. Tests drive the elements through focus, injected text and button presses,
 * then read back both element and widget state. The name field forwards its text to the mirror
 * field, so several tests check the two together. Dispose undoes the static localization source.
 */
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class TextFieldTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Form");
    private readonly UIController m_Screen;
    private readonly UITextField m_Name, m_Password, m_Mirror;
    private readonly RecordingSound m_Edit = new(), m_Show = new(), m_Hide = new();

    /// <summary>
    /// Builds the element tree a field widget is bound to. The child names derive from the box
    /// name, so "VE_Name" holds "TF_VE_Name" and "BU_VE_Name", while the error label and success
    /// mark have the same name in each box and must be looked up within it.
    /// </summary>
    private static VisualElement FieldBox(string name, int maxLength)
    {
        var box = new VisualElement { Name = name };
        box.Add(new TextField { Name = "TF_" + name, MaxLength = maxLength });
        var button = new Button { Name = "BU_" + name };
        button.Add(new VisualElement { Name = "VE_Icon" });
        box.Add(button);
        box.Add(new Label { Name = "LA_Error" });
        box.Add(new VisualElement { Name = "VE_Success" });
        return box;
    }

    public TextFieldTests()
    {
        // The source is static and must be in place before the fixture starts, because the tests
        // expect the placeholder to be filled by then.
        UILocalization.TextSource = (id, _) => "placeholder for " + id;
        f.AddPage("Form", FieldBox("VE_Name", 5), FieldBox("VE_Password", 12), FieldBox("VE_Mirror", -1));
        m_Screen = f.AddScreen<UIController>("FormScreen", "Form");
        m_Name = f.AddWidget<UITextField>(m_Screen, "VE_Name", w => w.m_PlaceHolderText = "UI_NAME");
        m_Password = f.AddWidget<UITextField>(m_Screen, "VE_Password", w =>
        {
            w.m_PlaceHolderText = "UI_PASSWORD";
            w.m_IsPasswordField = true;
            w.m_EditButtonSoundEffect = m_Edit;
            w.m_ShowPasswordSound = m_Show;
            w.m_HidePasswordSound = m_Hide;
        });
        m_Mirror = f.AddWidget<UITextField>(m_Screen, "VE_Mirror");
        // Linked after creation because the mirror widget does not exist while the name widget is
        // being configured, yet before the fixture starts.
        m_Name.m_OverrideTextField = m_Mirror;
        f.Start(2);
    }

    public void Dispose()
    {
        // Static state outlives the test instance, so a leftover source would feed texts to later
        // tests.
        UILocalization.TextSource = null;
        f.Dispose();
    }

    /// <summary>
    /// Injected text goes to the panel, not to a given field, so the target must have the focus
    /// first. The frame lets the widget react before the asserts.
    /// </summary>
    private void Type(string text)
    {
        f.Panel.InjectText(text);
        f.Frames(1);
    }

    [Fact]
    public void Focus_empties_the_placeholder_and_selects_all_next_tick_and_focus_out_brings_it_back()
    {
        var field = m_Name.TextFieldElement!;
        Assert.Equal("placeholder for UI_NAME", field.Value);
        Assert.True(m_Name.IsPlaceholderActive);

        field.Focus();
        Assert.Equal("", field.Value);
        Assert.False(field.IsPasswordField);
        Type("Bo");
        Assert.Equal("Bo", field.Value);
        Assert.True(m_Name.HasBeenEdited);
        Assert.Equal("Bo", m_Mirror.TextFieldElement!.Value);
        Assert.True(m_Mirror.HasBeenEdited);

        field.Blur();
        Assert.Equal("Bo", field.Value);                 // typed text stays
        field.Focus();
        // Selecting the text happens one tick after the focus, so without this frame SelectedText
        // would be read too early.
        f.Frames(1);
        Assert.Equal("Bo", field.SelectedText);
        Assert.Equal("Bo", field.Value);                 // typed text is never cleared on focus

        // An emptied field counts as untouched again: on blur the placeholder returns and
        // HasBeenEdited drops to false.
        field.Value = "";
        field.Blur();
        Assert.Equal("placeholder for UI_NAME", field.Value);
        Assert.False(m_Name.HasBeenEdited);
    }

    [Fact]
    public void After_the_placeholder_returns_the_authored_maximum_length_still_holds()
    {
        var field = m_Name.TextFieldElement!;
        field.Focus();
        field.Blur();
        Assert.Equal("placeholder for UI_NAME", field.Value);   // longer than 5: shown whole
        field.Focus();
        // Eight characters go in and five remain, which shows that displaying the 23-character
        // placeholder did not leave the limit lifted.
        Type("abcdefgh");
        Assert.Equal("abcde", field.Value);
    }

    [Fact]
    public void A_password_field_masks_on_focus_and_its_button_toggles_only_once_text_is_typed()
    {
        var field = m_Password.TextFieldElement!;
        Assert.False(field.IsPasswordField);             // the placeholder stays readable
        // With nothing typed, the button acts as an edit button: it focuses the field and plays
        // the edit sound, leaving the show and hide sounds at zero. After "secret" is typed, the
        // same button switches the mask.
        m_Password.Interactable!.Press();
        Assert.True(field.IsFocused);
        Assert.Equal(1, m_Edit.Plays);
        Assert.Equal((0, 0), (m_Show.Plays, m_Hide.Plays));

        Assert.True(field.IsPasswordField);              // the focus left the placeholder
        Type("secret");
        m_Password.Interactable.Press();
        Assert.False(field.IsPasswordField);
        Assert.Equal(1, m_Show.Plays);
        m_Password.Interactable.Press();
        Assert.True(field.IsPasswordField);
        Assert.Equal(1, m_Hide.Plays);
    }

    [Fact]
    public void Marks_error_then_success_ends_with_the_success_mark_and_no_error_class()
    {
        var box = m_Name.FullComponent!;
        // The error goes first so that the success call has an "error" class to remove and a
        // hidden mark to bring back.
        m_Name.ActivateError("Too short");
        Assert.Equal("Too short", box.Q<Label>("LA_Error")!.Text);
        Assert.True(box.ClassListContains("error"));
        Assert.Equal(DisplayStyle.None, box.Q("VE_Success")!.Style.Display);

        m_Name.ActivateSuccessIndicator();
        Assert.False(box.ClassListContains("error"));
        Assert.True(box.ClassListContains("noError"));
        Assert.Equal(DisplayStyle.Flex, box.Q("VE_Success")!.Style.Display);
    }

    [Fact]
    public void SetTextViaMethode_counts_as_an_edit_and_a_language_change_keeps_typed_text()
    {
        m_Name.SetTextViaMethode("Ann");
        Assert.True(m_Name.HasBeenEdited);
        Assert.Equal("Ann", m_Mirror.TextFieldElement!.Value);

        UILocalization.TextSource = (id, _) => "new " + id;
        // Both fields hear the event, but the edited one keeps "Ann" while the untouched one
        // reloads its placeholder from the new source.
        UILocalization.RaiseLanguageChanged(Quillon.Localization.Language.en);
        Assert.Equal("Ann", m_Name.TextFieldElement!.Value);
        Assert.Equal("new UI_PASSWORD", m_Password.TextFieldElement!.Value);
    }
}
