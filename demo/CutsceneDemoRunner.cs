using Engine.Rendering;
using Engine.Timeline;
using Nimbrel.Core;

namespace Nimbrel.Demo;

/// <summary>Starts the cut-scene demo's level and writes what the cut-scene is doing.</summary>
public sealed class CutsceneDemoRunner : DemoLevelRunnerBase
{
    public PlayableDirector? Cutscene;
    public ScreenText? Caption;
    public Node? TeleportNode;
    public MeshRenderer[] InfectedTiles = Array.Empty<MeshRenderer>();
    public Material? Infected;

    // The level's theme styles every tile as it starts or resets; the infected ones are painted over it.
    protected override void BeforeLevelStart(LevelDirector director)
    {
        director.LevelPostStartEvent += Paint;
        director.LevelPostResetEvent += Paint;
    }

    private void Paint()
    {
        foreach (var tile in InfectedTiles) if (EngineObject.IsAlive(tile)) tile.SharedMaterial = Infected;
    }

    protected override void WriteStatus()
    {
        if (Caption == null) return;
        string state = Cutscene is { State: PlayState.Playing } c ? "playing " + c.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s" : "not playing";
        int blocked = LevelTurnManager.Instance?.PlayerInputBlocker.Count ?? 0;
        Caption.Text = "cutscene-demo: walk east (D) to the sign; north (W) is Rud | cut-scene " + state + " | input blockers " + blocked;
    }
}
