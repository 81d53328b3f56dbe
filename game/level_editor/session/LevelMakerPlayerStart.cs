/*
 * Keeps track of the current player start and clears away the one before it when another starts
 * up. The replacement happens in OnStarted, which finds the previous start through the shared
 * state and removes its object, its entry on the tile and its entry in the sector.
 */
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>A level has one player start: a new one removes the previous one from its tile and the sector.</summary>
public class LevelMakerPlayerStart : Component
{
    private sealed class State
    {
        public LevelMakerPlayerStart? PlayerStart;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public static LevelMakerPlayerStart? m_PlayerStart { get => s_State.Value.PlayerStart; set => s_State.Value.PlayerStart = value; }

    protected override void OnStarted()
    {
        // Outside the editor only this component is removed, and the shared reference stays
        // untouched.
        if (LevelMakerManager.Instance == null)
        {
            GameObject.Destroy(this);
            return;
        }
        var previous = m_PlayerStart;
        // The stored reference can outlive its object, hence the check that it is alive.
        if (previous != null && EngineObject.IsAlive(previous) && !ReferenceEquals(previous, this))
        {
            var levelObject = previous.GetComponent<LevelMakerObject>();
            var tile = previous.GetComponentInParent<LevelMakerNode>();
            // The tile removes by pair, so the pair must be looked up first; it is null if the
            // object or tile is missing.
            var pair = levelObject != null ? tile?.GetLevelObjectDirectionPair(levelObject) : null;
            if (pair != null)
            {
                GameObject.Destroy(previous.GameObject);
                tile!.RemoveLevelObject(pair);
                LevelMakerManager.Instance.LevelMaker?.GetSector?.RemoveLevelMakerObject(levelObject!);
            }
        }
        m_PlayerStart = this;
    }
}
