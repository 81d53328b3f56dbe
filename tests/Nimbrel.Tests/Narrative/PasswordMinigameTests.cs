/*
 * Runs the password mini-game on its real panel, from the text field through the submit button to
 * the vault that judges the text. Build creates the panel, activates it and runs a frame before it
 * is used. Submitting hides the panel and raises PasswordSubmitted; the vault turns the text into
 * a verdict and starts the dialogue that belongs to it. A static instance gives access to the
 * game, so its replacement and removal are tested as well.
 */
using Engine.Dialogue;
using Engine.Runtime;
using Nimbrel.Narrative;

namespace Nimbrel.Tests.Narrative;

/// <summary>The password mini-game: its panel, the text it hands on, the vault's judge and Rud's answers.</summary>
public class PasswordMinigameTests
{
    private readonly HeadlessHost m_Host = new();

    private (MinigameCreatePassword Game, PasswordPanelCanvas.Panel Panel) Build()
    {
        var (root, panel) = PasswordPanelCanvas.Build(null);
        root.SetActive(true);
        m_Host.Step();
        return (panel.Minigame, panel);
    }

    [Fact]
    public void The_panel_starts_hidden_shows_an_empty_field_and_a_submit_after_showing_again_hands_on_the_previous_text()
    {
        var (game, panel) = Build();
        var submitted = new List<string>();
        game.PasswordSubmitted += submitted.Add;
        Assert.False(game.createPasswordUI!.ActiveSelf);
        // Nothing has been entered yet, so this first submit hands on an empty text, even with the
        // panel hidden.
        game.SubmitPassword();
        game.ShowCreatePasswordUI();
        Assert.True(game.createPasswordUI.ActiveSelf);
        panel.Field.Text = "paars fiets wolk";
        panel.Submit.Press();
        Assert.False(game.createPasswordUI.ActiveSelf);
        game.ShowCreatePasswordUI();
        // Showing the panel empties the field but not the text the game holds, so the submit below
        // repeats the previous password.
        Assert.Equal("", panel.Field.Text);
        game.SubmitPassword();
        Assert.Equal(new[] { "", "paars fiets wolk", "paars fiets wolk" }, submitted);
    }

    [Fact]
    public void A_second_instance_logs_the_error_and_takes_over_and_a_destroyed_one_no_longer_counts()
    {
        using var log = Log.Capture();
        var first = new GameObject("a").AddComponent<MinigameCreatePassword>();
        Assert.Same(first, MinigameCreatePassword.GetInstance());
        var second = new GameObject("b").AddComponent<MinigameCreatePassword>();
        Assert.Same(second, MinigameCreatePassword.GetInstance());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text == "There allready is an instance of MinigameCreatePassword.");
        GameObject.DestroyNow(second.GameObject);
        // After the second one is destroyed the result is null: the first still exists but does
        // not get its place back.
        Assert.Null(MinigameCreatePassword.GetInstance());
        new GameObject("c").AddComponent<MinigameCreatePassword>();
        // The place was free when the third was added, so the one error is still that of the
        // second.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Length is judged before words: "kat hond vis" has three words but only 12 characters, and
    /// the empty text is too short, not short of words. "paars fiets wolk" passes with 16
    /// characters and three words, while 20 characters in two words do not. Hyphens separate words
    /// just as spaces do.
    /// </summary>
    [Theory]
    [InlineData("paars fiets wolk", PasswordVaultListener.Verdict.Strong, PasswordPanelCanvas.StrongDialogue)]
    [InlineData("groene-kikker-danst-vrolijk", PasswordVaultListener.Verdict.Strong, PasswordPanelCanvas.StrongDialogue)]
    [InlineData("paarsefietsen wolkje", PasswordVaultListener.Verdict.TooFewWords, PasswordPanelCanvas.TooFewWordsDialogue)]
    [InlineData("superlangwachtwoord", PasswordVaultListener.Verdict.TooFewWords, PasswordPanelCanvas.TooFewWordsDialogue)]
    [InlineData("kat hond vis", PasswordVaultListener.Verdict.TooShort, PasswordPanelCanvas.TooShortDialogue)]
    [InlineData("", PasswordVaultListener.Verdict.TooShort, PasswordPanelCanvas.TooShortDialogue)]
    public void The_vault_judges_length_and_words_and_starts_Rud_s_answer_without_keeping_or_logging_the_text(string password, PasswordVaultListener.Verdict verdict, string dialogue)
    {
        using var log = Log.Capture();
        var (game, panel) = Build();
        var started = new List<string>();
        DialogueTree.OnDialogueStarted += tree => started.Add(tree.name);
        game.ShowCreatePasswordUI();
        panel.Field.Text = password;
        panel.Submit.Press();
        m_Host.Step(2);
        Assert.Equal(verdict, panel.Vault.LastVerdict);
        Assert.Equal(new[] { dialogue }, started);
        // Every string contains the empty string, so the empty password would fail this check on
        // any log entry and is left out.
        if (password.Length > 0) Assert.DoesNotContain(log.Entries, e => e.Text.Contains(password, StringComparison.Ordinal));
    }
}
