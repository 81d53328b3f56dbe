/*
 * Adds the demo level's own parts to the cycle of start, end and retry in DemoLevelRunnerBase. The
 * base calls BeforeLevelStart once, where the sectors are tied to the director's events, and calls
 * WriteStatus on every update. DemoLevel fills the fields while building.
 */
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;

namespace Nimbrel.Demo;

/// <summary>
/// Runs the demo level: starts it once everything is in place, starts and resets the sectors with the level,
/// offers a retry after the end, and writes the blocker line.
/// </summary>
public sealed class DemoLevelRunner : DemoLevelRunnerBase
{
    public LevelSector[] Sectors = Array.Empty<LevelSector>();
    public Player? Player;
    public Guard? Guard;
    public DemoEnemies.Cast? Enemies;
    public ScreenText? Caption;
    public ScreenText? BlockerLine;
    public Dictionary<(int, int), Node> Nodes = new();

    protected override void BeforeLevelStart(LevelDirector director)
    {
        // The base calls this before it initializes the director, so the handlers are in place
        // when the level starts.
        director.LevelPreStartEvent += StartSectors;
        director.LevelResetEvent += ResetSectors;
    }

    private void StartSectors()
    {
        foreach (var s in Sectors) if (EngineObject.IsAlive(s)) s.StartSector();
    }

    private void ResetSectors()
    {
        foreach (var s in Sectors) if (EngineObject.IsAlive(s)) s.ResetLevelSector();
    }

    protected override void WriteStatus()
    {
        if (Caption != null)
        {
            // Retry sets the reason back to None, which brings the walking hint back.
            Caption.Text = EndReason switch
            {
                LevelDirector.LevelEndReason.Victory => "demo-level: you reached the exit! Press any key to play again from the checkpoint.",
                LevelDirector.LevelEndReason.Death => "demo-level: caught. Press any key to retry from the checkpoint.",
                _ => "demo-level: arrows/WASD or click a tile to walk, Space or click yourself to jump. Reach the yellow exit.",
            };
        }
        var turns = LevelTurnManager.Instance;
        // Checked after the caption is written, so a missing turn manager or blocker line leaves
        // the caption working.
        if (BlockerLine == null || turns == null) return;
        BlockerLine.Text = CustomLevelSceneRunner.BlockerText(turns, Player);
    }
}
