/*
 * Plays the cut-scene demo level with virtual key presses on a headless engine. Both tests load
 * the scene, wait until the texts are loaded and the player has the turn, and then move with Walk,
 * which waits for the turn before it hands the key to Press. One follows the update cut-scene
 * frame by frame, the other a dialogue with Rud that pings a server and ends in a choice. The
 * constructor registers the definitions and the demo before a scene is loaded.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Tests.Narrative;

/// <summary>The cut-scene demo played headless by keys: the update cut-scene from its trigger to its stop.</summary>
public sealed class CutsceneDemoTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly VirtualInput m_Input;

    public CutsceneDemoTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        // The value is dropped: the property is read only for what its getter does, before the
        // first key is pressed.
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        CutsceneDemo.Register();
    }

    public void Dispose() => m_Log.Dispose();

    private void Walk(Key key)
    {
        Assert.True(m_Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false) && !Player.Instance!.IsMoving, 300), "the player never got its turn back");
        Press(key);
    }

    /// <summary>
    /// Holds the key for one frame, so that it counts as a single press, then runs 0.3 s to let its
    /// effect begin before the caller looks.
    /// </summary>
    private void Press(Key key)
    {
        m_Input.Press(key);
        m_Host.Step();
        m_Input.Release(key);
        m_Host.StepSeconds(0.3f);
    }

    [Fact]
    public void The_cutscene_blocks_input_throughout_teleports_the_player_and_turns_the_tiles_blue_until_it_stops()
    {
        m_Host.World.SceneManager.LoadScene(CutsceneDemo.Key);
        bool Ready() => LocalizationManager.IsCurrentLanguageLoaded() && Player.Instance != null && LevelDirector.Instance is { HasLevelStarted: true }
            && LevelTurnManager.Instance!.HasPlayerInput(false) && !Player.Instance.IsMoving;
        Assert.True(m_Host.StepUntil(Ready, 900), "the level never started");
        var runner = GameObject.FindObjectOfType<CutsceneDemoRunner>()!;
        var cutscene = runner.Cutscene!;
        var tiles = runner.InfectedTiles;
        Assert.Equal(3, tiles.Length);
        // The material objects themselves are kept, not only their colour, to compare with the
        // tiles after the stop.
        var orange = tiles.Select(t => t.GetDrawMaterial(0)).ToArray();
        Assert.All(orange, m => Assert.Equal(Engine.UI.Palette.Orange, m!.BaseColor));

        Walk(Key.D);
        Walk(Key.D);
        Assert.True(m_Host.StepUntil(() => cutscene.State == PlayState.Playing, 300), "the cut-scene did not start");
        var blocker = LevelTurnManager.Instance!.PlayerInputBlocker;
        var player = Player.Instance!;
        // The two flags work in opposite ways: one frame without the Timeline key turns
        // blockedThroughout false for good, while one frame with all three tiles blue is enough
        // for blue.
        bool blockedThroughout = true, blue = false;
        while (cutscene.State == PlayState.Playing)
        {
            blockedThroughout &= blocker.ActiveKeys.Contains("Timeline");
            blue |= tiles.All(t => t.GetDrawMaterial(0)!.BaseColor == Engine.UI.Palette.Blue);
            m_Host.Step();
        }
        Assert.True(blockedThroughout, "the player's input was not blocked for the whole cut-scene");
        Assert.True(blue, "the infected tiles never showed blue together");
        Assert.Same(runner.TeleportNode, player.CurrentNode);
        Assert.DoesNotContain("Timeline", blocker.ActiveKeys);
        Assert.Equal(orange, tiles.Select(t => t.GetDrawMaterial(0)).ToArray());
        Assert.DoesNotContain(m_Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Rud_pings_the_server_and_offers_the_key_choice_to_a_player_who_carries_the_key()
    {
        var popups = new List<string>();
        // PressOk inside the handler confirms each popup as it is raised, so the dialogue can go
        // on without a user; the titles are kept to prove that one came.
        PopupSystem.PopupDelegate confirm = data => { popups.Add(data.Title); data.PressOk(); };
        PopupSystem.ShowPopupEvent += confirm;
        m_Host.World.SceneManager.LoadScene(CutsceneDemo.Key);
        Assert.True(m_Host.StepUntil(() => LocalizationManager.IsCurrentLanguageLoaded() && LevelDirector.Instance is { HasLevelStarted: true }
            && LevelTurnManager.Instance!.HasPlayerInput(false), 900), "the level never started");
        var ui = GameObject.FindObjectOfType<DialogueUI>()!;
        Walk(Key.W);
        Assert.True(m_Host.StepUntil(() => ui.CurrentSubtitle != null, 300), "Rud said nothing");
        Assert.Equal("Hoi! Welkom in het datadorp. Ik ben Rud.", ui.CurrentSubtitle!.statement.text);
        // The first Enter completes the typed line, the next goes on.
        for (int i = 0; i < 3 && ui.CurrentSubtitle?.statement.text == "Hoi! Welkom in het datadorp. Ik ben Rud."; i++) Press(Key.Enter);
        // No server here: the request layer's popup is confirmed and the ping goes on at its failure output.
        Assert.True(m_Host.StepUntil(() => ui.CurrentSubtitle?.statement.text == "De server antwoordt nu niet. Geen zorgen, speel gewoon verder.", 600),
            "the ping's failure line was not shown: " + ui.CurrentSubtitle?.statement.text);
        Assert.NotEmpty(popups);
        // Enter is pressed only until the choices open, at most 12 times, so the test does not
        // depend on the exact number of lines before them.
        for (int i = 0; i < 12 && !ui.m_MultipleChoicePanel!.IsActive; i++) Press(Key.Enter);
        Assert.Equal(4, ui.m_MultipleChoicePanel!.m_ChoiceButtons.Count(b => b.GameObject.ActiveSelf));
        ui.m_MultipleChoicePanel.m_ChoiceButtons[3].Press();
        // The chosen answer may itself be shown as a line first; if so, Enter leads past it to
        // Rud's reply.
        for (int i = 0; i < 3 && ui.CurrentSubtitle?.statement.text == "Ik laat je de sleutel zien die ik vond."; i++) Press(Key.Enter);
        Assert.Equal("Een sleutel! Bewaar hem goed, net als je wachtwoord.", ui.CurrentSubtitle!.statement.text);
        PopupSystem.ShowPopupEvent -= confirm;
    }
}
