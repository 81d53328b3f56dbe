/*
 * Records a player's moves and uses as a timed list that can be turned into JSON. StartRecording
 * clears the old run, subscribes to the player's events and starts the stopwatch; each event then
 * goes through Record, which stamps it with the elapsed milliseconds. StopRecording detaches and
 * stops the clock but keeps the list and the time, so GetJSON, GetNumberOfActions and GetTimeIsMS
 * can still be read until the next Reset.
 */
using System.Diagnostics;
using Nimbrel.Core;
using Protocol.Json;

namespace Nimbrel.LevelEditor;

/// <summary>The moves and uses of one run of a community level, each with its time since the run started.</summary>
public class PlayerDemoRecording
{
    public Stopwatch? m_Stopwatch;
    public Player? m_Player;
    public List<PlayerAction>? m_PlayerActions;

    public void StartRecording(Player? player)
    {
        Reset();
        if (player != null)
        {
            player.PlayerMoveEvent += OnMove;
            player.PlayerUseEvent += OnUse;
            m_Player = player;
        }
        // Reset has just created the stopwatch if it was missing, so it cannot be null here. With
        // a null player the clock runs but no action arrives.
        m_Stopwatch!.Start();
    }

    /// <summary>Stops listening to the remembered player first, so a restarted run records each action once.</summary>
    public void Reset()
    {
        Unsubscribe();
        // An existing list is emptied in place, so anyone still holding it sees the old run
        // vanish.
        if (m_PlayerActions == null) m_PlayerActions = new List<PlayerAction>();
        else m_PlayerActions.Clear();
        if (m_Stopwatch == null) m_Stopwatch = new Stopwatch();
        else m_Stopwatch.Reset();
    }

    public void StopRecording()
    {
        Unsubscribe();
        m_Stopwatch?.Stop();
    }

    private void Unsubscribe()
    {
        if (m_Player == null) return;
        m_Player.PlayerMoveEvent -= OnMove;
        m_Player.PlayerUseEvent -= OnUse;
        m_Player = null;
    }

    private void OnMove(Direction direction) => Record(PlayerAction.PlayerActionType.Move, direction);

    private void OnUse(Direction direction) => Record(PlayerAction.PlayerActionType.Use, direction);

    private void Record(PlayerAction.PlayerActionType type, Direction direction)
    {
        if (m_PlayerActions == null || m_Stopwatch is not { IsRunning: true }) return;
        m_PlayerActions.Add(new PlayerAction(type, direction, m_Stopwatch.ElapsedMilliseconds));
    }

    public JsonNode GetJSON()
    {
        var demo = JsonNode.NewArray();
        if (m_PlayerActions == null) return demo;
        foreach (var a in m_PlayerActions)
        {
            var o = JsonNode.NewObject();
            // The enums are written as their numbers: a move 1.5 seconds into the run has type 1
            // and time 1500.
            o["type"] = (int)a.m_Type;
            o["direction"] = (int)a.m_Direction;
            o["time"] = a.m_TimeInMS;
            demo.Add(o);
        }
        return demo;
    }

    public int GetNumberOfActions() => m_PlayerActions?.Count ?? 0;

    public long GetTimeIsMS() => m_Stopwatch?.ElapsedMilliseconds ?? 0;

    public class PlayerAction
    {
        public enum PlayerActionType { None = 0, Move = 1, Use = 2 }

        public PlayerActionType m_Type;
        public Direction m_Direction = (Direction)(-1);
        public long m_TimeInMS;

        public PlayerAction(PlayerActionType type, Direction direction, long timeInMS)
        {
            m_Type = type;
            m_Direction = direction;
            m_TimeInMS = timeInMS;
        }
    }
}
