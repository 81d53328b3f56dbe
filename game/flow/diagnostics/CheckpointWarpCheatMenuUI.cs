/*
 * Fills a dropdown with the names of the running level's checkpoints and turns two button presses
 * into notifications. Each update compares the current CheckpointSystem with the one last listed,
 * and a change rebuilds the options through Refresh and SetDropdownValues. The warp button raises
 * an event channel with the dropdown's value, while the level-complete button invokes a static
 * event held in WorldLocal state, so its subscribers need no reference to this component.
 */
using Engine.UI;
using Nimbrel.LevelObjects;

namespace Nimbrel.Flow;

/// <summary>A dropdown of the level's checkpoints with a warp button, and a button that toggles the level-complete screen.</summary>
public sealed class CheckpointWarpCheatMenuUI : Component
{
    public delegate void TogglevelCompleteScreen();

    private sealed class State
    {
        public TogglevelCompleteScreen? OnCheatLevelComplete;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public static event TogglevelCompleteScreen? OnCheatLevelComplete
    {
        add => s_State.Value.OnCheatLevelComplete += value;
        remove => s_State.Value.OnCheatLevelComplete -= value;
    }

    public CanvasDropdown? m_DropdownMenu;
    public EventChannel<int> m_WarpToCheckpointCheatButtonEvent = new("WarpToCheckpointCheat");

    private CheckpointSystem? m_ListedSystem;

    protected override void OnStarted() => Refresh();

    // The menu lives in the global scene while levels come and go: a new level's checkpoints replace the list.
    protected override void OnUpdate()
    {
        if (!ReferenceEquals(CheckpointSystem.Instance, m_ListedSystem)) Refresh();
    }

    private void Refresh()
    {
        // Remembered even when it is null, so OnUpdate doesn't rebuild the list again until the
        // instance changes.
        m_ListedSystem = CheckpointSystem.Instance;
        SetDropdownValues(m_ListedSystem != null ? CheckpointSystem.Checkpoints : null);
    }

    public void SetDropdownValues(IReadOnlyList<Checkpoint>? checkpoints)
    {
        if (m_DropdownMenu == null) return;
        m_DropdownMenu.ClearOptions();
        if (checkpoints == null) return;
        var names = new List<string>(checkpoints.Count);
        // A null checkpoint still adds an empty name, which keeps each option at its checkpoint's
        // list index: with a null at 1, the third checkpoint stays option 2.
        foreach (var checkpoint in checkpoints) names.Add(checkpoint == null ? "" : checkpoint.LevelSectorName);
        m_DropdownMenu.AddOptions(names);
    }

    public void OnButtonWarp()
    {
        if (m_DropdownMenu != null) m_WarpToCheckpointCheatButtonEvent.Raise(m_DropdownMenu.Value);
    }

    public void ToggleLevelCompleteScreen() => s_State.Value.OnCheatLevelComplete?.Invoke();
}
