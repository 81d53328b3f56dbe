using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Quillon.Localization;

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
        var orange = tiles.Select(t => t.GetDrawMaterial(0)).ToArray();
        Assert.All(orange, m => Assert.Equal(Engine.UI.Palette.Orange, m!.BaseColor));

        Walk(Key.D);
        Walk(Key.D);
        Assert.True(m_Host.StepUntil(() => cutscene.State == PlayState.Playing, 300), "the cut-scene did not start");
        var blocker = LevelTurnManager.Instance!.PlayerInputBlocker;
        var player = Player.Instance!;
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
}
