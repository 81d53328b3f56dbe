/*
 * Plays the tip post's dialogue in the demo level with virtual keys on a headless engine. The test
 * walks the player onto the post, checks that walking is blocked while a line is shown, goes
 * through the lines and a choice, and then walks on. Press holds a key for one frame and lets 0.3
 * s pass; Ready must be true before the first key, as the level and its texts are still loading
 * until then.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Quillon.Localization;

namespace Nimbrel.Tests.Narrative;

/// <summary>The dialogue demo played headless by keys: the tip post's dialogue from the first line to the walk on.</summary>
public sealed class DialogueDemoTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly VirtualInput m_Input;

    public DialogueDemoTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        DialogueDemo.Register();
    }

    public void Dispose() => m_Log.Dispose();

    private void Press(Key key)
    {
        m_Input.Press(key);
        m_Host.Step();
        m_Input.Release(key);
        m_Host.StepSeconds(0.3f);
    }

    [Fact]
    public void The_tip_post_blocks_the_walk_plays_its_lines_and_choice_and_then_lets_the_player_walk_on()
    {
        m_Host.World.SceneManager.LoadScene(DialogueDemo.Key);
        bool Ready() => LocalizationManager.IsCurrentLanguageLoaded() && Player.Instance != null && LevelDirector.Instance is { HasLevelStarted: true }
            && LevelTurnManager.Instance!.HasPlayerInput(false) && !Player.Instance.IsMoving;
        Assert.True(m_Host.StepUntil(Ready, 900), "the level never started");
        var player = Player.Instance!;
        var ui = GameObject.FindObjectOfType<DialogueUI>()!;
        Press(Key.D);
        Assert.True(m_Host.StepUntil(() => ui.CurrentSubtitle != null, 300), "no line was shown");
        Assert.Equal("Een sterk wachtwoord is lang: neem drie woorden of meer.", ui.CurrentSubtitle!.statement.text);
        Assert.Equal("Rud", ui.m_DialogueSpeechUIs[0].m_NameText!.Text);
        // The node is kept as the place of the post: the blocked key must leave the player on it,
        // and the last walk must lead off it.
        var post = player.CurrentNode;
        Press(Key.D); // blocked: Enter and Space go on, walking does not
        Assert.Same(post, player.CurrentNode);

        // Enter may complete a line that is still being typed or go on to the next, so it is
        // repeated until the choices open, at most 10 times.
        for (int i = 0; i < 10 && !ui.m_MultipleChoicePanel!.IsActive; i++) Press(Key.Enter);
        Assert.True(ui.m_MultipleChoicePanel!.IsActive);
        Assert.Equal(3, ui.m_MultipleChoicePanel.m_ChoiceButtons.Count(b => b.GameObject.ActiveSelf));
        ui.m_MultipleChoicePanel.m_ChoiceButtons[0].Press();
        Assert.Equal("Goed zo! Neem ook voor elk account een ander wachtwoord.", ui.CurrentSubtitle!.statement.text);
        // The first Space can complete the reply's typed text; by the second the reply must be
        // gone and the dialogue over.
        Press(Key.Space);
        Press(Key.Space);
        Assert.Null(ui.CurrentSubtitle);
        Assert.True(m_Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false), 300), "the input stayed blocked");

        Press(Key.D);
        Assert.True(m_Host.StepUntil(() => player.CurrentNode != post && !player.IsMoving, 300), "the player did not walk on");
        Assert.DoesNotContain(m_Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
