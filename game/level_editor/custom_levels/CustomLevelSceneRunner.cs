/*
 * Connects a community level's director and builder to its checkpoints, sectors and camera. The
 * first update that finds a director subscribes the handlers and then, if asked, initializes the
 * director. From then on the pre-start event activates the first checkpoint, the reset event
 * resets the sectors still alive, and the builder's import event frames the camera. Updates also
 * rewrite the blocker line while there is a turn manager, and OnDestroyed undoes the
 * subscriptions.
 */
using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>
/// Runs the community-level scene: starts the checkpoint's sectors with the level, resets the sectors with it,
/// frames the camera on what was built and writes the blocker line.
/// </summary>
public sealed class CustomLevelSceneRunner : Component
{
    public LevelDirector? m_Director;
    public LevelMaker? m_Builder;
    public Camera? m_Camera;
    public Player? m_Player;
    public ScreenText? m_BlockerLine;
    public bool m_InitializeDirector;
    private bool m_Started;

    /// <summary>
    /// Points down and towards +Z, about 52 degrees below the horizontal (the arctangent of 1.3).
    /// </summary>
    public static readonly Vector3 ViewDirection = new(0, -1.3f, 1f);

    protected override void OnUpdate()
    {
        if (!m_Started && m_Director != null)
        {
            // Set at once so that later updates do not subscribe again. The handlers go on before
            // Initialize, so an event raised during that call is not missed.
            m_Started = true;
            m_Director.LevelPreStartEvent += StartSectors;
            m_Director.LevelResetEvent += ResetSectors;
            if (m_Builder != null) m_Builder.OnSectorsImported += FrameCamera;
            if (m_InitializeDirector) m_Director.Initialize(true);
        }
        var turns = LevelTurnManager.Instance;
        // The blocker line is a developer's aid.
        if (m_BlockerLine != null && turns != null)
            m_BlockerLine.Text = Quillon.SaveGame.OptionsSaveData.CheatsEnabled ? BlockerText(turns, m_Player) : "";
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null)
        {
            m_Director.LevelPreStartEvent -= StartSectors;
            m_Director.LevelResetEvent -= ResetSectors;
        }
        if (m_Builder != null) m_Builder.OnSectorsImported -= FrameCamera;
    }

    private void StartSectors()
    {
        var checkpoints = m_Builder?.m_CheckpointSystem;
        if (checkpoints != null && checkpoints.LevelMakerCheckpoints.Count > 0) checkpoints.LevelMakerCheckpoints[0].Activate();
    }

    private void ResetSectors()
    {
        if (m_Builder == null) return;
        foreach (var s in m_Builder.SectorInstances) if (EngineObject.IsAlive(s)) s.ResetLevelSector();
    }

    /// <summary>Looks down on every built tile from the south.</summary>
    public void FrameCamera()
    {
        if (m_Camera == null || m_Builder == null || m_Builder.NodeInstances.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var n in m_Builder.NodeInstances)
        {
            if (!EngineObject.IsAlive(n)) continue;
            var p = n.Transform.Position;
            // Each tile adds a box around its position, not just the point: a tile at the origin
            // gives (-2, -0.5, -2) to (2, 2, 2). The box reaches higher above the tile than below
            // it.
            min = Vector3.Min(min, p - new Vector3(2f, 0.5f, 2f));
            max = Vector3.Max(max, p + new Vector3(2f, 2f, 2f));
        }
        m_Camera.Frame(Bounds.FromMinMax(min, max), ViewDirection);
    }

    /// <summary>"input free" or "input blocked", then each of the four blockers with its count and held keys.</summary>
    public static string BlockerText(LevelTurnManager turns, Player? player)
    {
        var sb = new StringBuilder();
        sb.Append(turns.HasPlayerInput(player != null && player.CanIgnoreEnemyMovement()) ? "input free" : "input blocked");
        foreach (var b in new[] { turns.PlayerInputBlocker, turns.PlayerMovementInputBlocker, turns.EnemyMovementInputBlocker, turns.EnvironmentBlocker })
        {
            // InputBlocker must be cut before Blocker: a name like EnemyMovementInputBlocker
            // becomes EnemyMovement, where the reverse order would leave EnemyMovementInput.
            sb.Append(" | ").Append(b.Name.Replace("InputBlocker", "").Replace("Blocker", "")).Append(' ').Append(b.Count);
            var keys = b.ActiveKeys.ToList();
            if (keys.Count > 0) sb.Append(" (").Append(string.Join(", ", keys)).Append(')');
        }
        return sb.ToString();
    }
}
