/*
 * Checks how localized labels follow the language, the tokens and their own id, both on ScreenText
 * and on canvas text. The constructor loads a small Dutch and English table, and the Label helper
 * builds a text object with a label on it and steps the host once. The tests then change the
 * static options, player or token state and read the result from the text component. The first
 * texts are expected in Dutch, the language in use until a test selects English.
 */
using Engine.Rendering;
using Engine.Runtime;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Quillon.Tests.Localization;

public sealed class LocalizedLabelTests : IDisposable
{
    private readonly LocalizationFixture m_Fixture = new();

    public LocalizedLabelTests()
    {
        LocalizationManager.Initialize(LocalizationFixture.Table(
            ("UI_HELLO", Language.nl, "Hoi {PLAYER_NAME}"),
            ("UI_HELLO", Language.en, "Hi {PLAYER_NAME}"),
            ("UI_SCORE", Language.nl, "Score {PLAYER_NAME} {POINTS}"),
            ("UI_SCORE", Language.en, "Points {PLAYER_NAME} {POINTS}"),
            ("UI_NL_ONLY", Language.nl, "Alleen hier")));
    }

    public void Dispose() => m_Fixture.Dispose();

    private (LocalizedLabelUI Label, ScreenText Text) Label(string id, params string[] tokensUsed)
    {
        var text = new GameObject("Label " + id).AddComponent<ScreenText>();
        var label = text.GameObject.AddComponent<LocalizedLabelUI>();
        label.m_LocalizationID = id;
        label.m_TokensUsed.AddRange(tokensUsed);
        // The label looks up its text when it starts, so one step is needed after the id and
        // tokens are set. Without it the caller would get a text that is still unfilled.
        m_Fixture.Host.Step();
        return (label, text);
    }

    [Fact]
    public void Labels_find_their_text_at_start_and_follow_the_language()
    {
        var (_, hello) = Label("UI_HELLO");
        var (_, score) = Label("UI_SCORE");
        Assert.Equal("Hoi PLAYER_NAME", hello.Text);
        OptionsSaveData.SetLanguage(Language.en);
        Assert.Equal("Hi PLAYER_NAME", hello.Text);
        // A token without a value behaves in two ways: PLAYER_NAME shows its own name, while
        // POINTS becomes empty and leaves the space before it at the end.
        Assert.Equal("Points PLAYER_NAME ", score.Text);
    }

    [Fact]
    public void Only_labels_that_use_a_token_refresh_when_it_changes()
    {
        var (_, uses) = Label("UI_HELLO", "PLAYER_NAME");
        // The UI_SCORE text does contain PLAYER_NAME, but this label only declares POINTS. It
        // therefore keeps the old name after SetUsername, and picks up Ann together with the 9
        // when POINTS changes.
        var (_, ignores) = Label("UI_SCORE", "POINTS");
        PlayerSaveData.SetUsername("Ann");
        Assert.Equal("Hoi Ann", uses.Text);
        Assert.Equal("Score PLAYER_NAME ", ignores.Text);
        LocalizationManager.SetCustomToken("POINTS", "9");
        Assert.Equal("Score Ann 9", ignores.Text);
    }

    [Fact]
    public void A_label_without_id_is_hidden_and_a_missing_translation_is_shown()
    {
        var (label, text) = Label("UI_NL_ONLY");
        label.SetLocalizationID("");
        Assert.False(text.Enabled);
        label.SetLocalizationID("UI_NL_ONLY");
        Assert.True(text.Enabled);
        OptionsSaveData.SetLanguage(Language.en);
        // The label stays enabled here: only an empty id hides it, while a missing translation is
        // shown as a message.
        Assert.Equal("No en translation for UI_NL_ONLY yet!", text.Text);
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        var (label, text) = Label("UI_HELLO");
        GameObject.Destroy(label.GameObject);
        // Destruction takes effect during a step, so the language is changed only afterwards. The
        // text keeps its Dutch value because the label no longer reacts.
        m_Fixture.Host.Step();
        OptionsSaveData.SetLanguage(Language.en);
        Assert.Equal("Hoi PLAYER_NAME", text.Text);
    }

    [Fact]
    public void Canvas_labels_get_their_text_and_the_font_set_on_them_and_fall_back_to_their_own()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        var text = new GameObject("Title", canvas.Transform).AddComponent<Engine.UI.CanvasText>();
        // The font is set before the label starts, so that the label can take it as the one to
        // return to.
        text.Font = "NotoSans-Regular";
        var label = text.GameObject.AddComponent<LocalizedLabelUI>();
        label.m_LocalizationID = "UI_HELLO";
        m_Fixture.Host.Step();

        Assert.Equal("Hoi PLAYER_NAME", text.Text);
        label.SetFont("NotoSans-Bold");
        Assert.Equal("NotoSans-Bold", text.Font);
        label.SetFont(null);                                // back to the font it started with
        Assert.Equal("NotoSans-Regular", text.Font);
        label.SetLocalizationID("");
        Assert.False(text.Enabled);
    }
}
