/*
 * Checks the session's undo history and its switch between editing and test play, mostly through
 * key chords on a stepped host. The newest history entry is the level as it now stands, so an undo
 * needs at least two entries; it moves the newest to the redo side and rebuilds the level from the
 * one below. Test play lets the running level change without touching that history, and leaving it
 * brings back the newest entry. The tests therefore compare the undo and redo counts with what the
 * builder holds or exports.
 */
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The editor session: its history of snapshots, undo and redo by keys, and test play from the checkpoint and back.</summary>
public sealed class EditorSessionTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_new_level_starts_with_one_empty_entry_that_cannot_be_undone()
    {
        f.OpenNew();
        Assert.Equal(1, f.Session.UndoCount);
        // An empty level is stored as a null entry, so a null here means "no tiles yet", not a
        // missing snapshot.
        Assert.Null(f.Session.UndoHistory.Single());
        Assert.Null(f.Session.GetLatestLevelSectorData());
        Assert.False(f.Session.IsLoading);

        f.Chord(Key.Z);
        Assert.Equal(1, f.Session.UndoCount);
        Assert.Contains(f.Sounds, s => s.Contains("not_possible", StringComparison.Ordinal));
        Assert.False(CustomLevelCameraManager.Instance!.IsZoomedOut); // the chord took the Z
    }

    [Fact]
    public void A_tile_undone_and_redone_by_keys_and_a_new_change_clearing_the_redo()
    {
        f.OpenNew();
        int undos = 0, redos = 0;
        f.Session.OnUndo += () => undos++;
        f.Session.OnRedo += () => redos++;
        f.PlaceTile(0, 0);
        Assert.Equal(2, f.Session.UndoCount);
        string? withTile = f.Export();

        f.Chord(Key.Z);
        Assert.Equal((1, 1), (f.Session.UndoCount, f.Session.RedoCount));
        Assert.Equal(0, f.Builder.GetSector!.GetNumberOfNodes());
        // Rebuilding from the older entry must replace the sector, not leave the previous one
        // standing beside it.
        Assert.Single(f.Builder.SectorInstances);

        f.Chord(Key.Y);
        Assert.Equal((2, 0), (f.Session.UndoCount, f.Session.RedoCount));
        Assert.Equal(withTile, f.Export());
        Assert.Equal((1, 1), (undos, redos));

        // This undo fills the redo side with one entry, so the zero after the next placement shows
        // that a new change empties it.
        f.Chord(Key.Z);
        f.PlaceTile(1, 0);
        Assert.Equal(0, f.Session.RedoCount);
        // Counted before the chord, so that the refusal is measured as one extra sound whatever
        // was played earlier.
        int before = f.Sounds.Count(s => s.Contains("not_possible", StringComparison.Ordinal));
        f.Chord(Key.Y);
        Assert.Equal(before + 1, f.Sounds.Count(s => s.Contains("not_possible", StringComparison.Ordinal)));
        Assert.Equal(1, redos);
    }

    [Fact]
    public void A_hundred_changes_forget_the_first_entry_and_undo_stops_after_the_first_change()
    {
        f.OpenNew();
        // Fills a 10 by 10 block, for instance i = 37 at (7, 3); no cell comes up twice, so each
        // placement is a real change with its own entry.
        for (int i = 0; i < 100; i++) f.PlaceTile(i % 10, i / 10);
        Assert.Equal(LevelMakerManager.m_MaxRedos, f.Session.UndoCount);
        // With the empty start there were 101 entries, one over the limit, so the null at the
        // bottom was dropped.
        Assert.DoesNotContain(null, f.Session.UndoHistory);
        // From 100 entries, 99 undos leave the oldest one kept, which holds the first tile alone.
        // One more undo must change nothing.
        for (int i = 0; i < 99; i++) f.Session.Undo();
        Assert.Equal(1, f.Session.UndoCount);
        f.Host.Step();
        Assert.True(f.Builder.GetSector != null, string.Join("\n", f.Log.OfLevel(LogLevel.Error).Select(e => e.Text)));
        Assert.Equal(1, f.Builder.GetSector!.GetNumberOfNodes());
        f.Session.Undo();
        Assert.Equal(1, f.Session.UndoCount);
    }

    [Fact]
    public void Test_play_without_a_checkpoint_says_so_and_stays_in_edit_mode()
    {
        f.OpenNew();
        f.PlaceTile(0, 0);
        var changes = new List<bool>();
        f.Session.OnEditorStateChange += changes.Add;
        f.Chord(Key.P);
        Assert.Equal(new[] { "LEVELEDITOR_POPUP_CHECKPOINT_MISSING_TITLE" }, f.Popups);
        Assert.Empty(changes);
        Assert.True(f.Session.IsEditing);
    }

    [Fact]
    public void Test_play_starts_on_the_checkpoint_and_the_second_press_restores_the_document()
    {
        f.OpenFile(EditorFixture.Demo("demo_switches"));
        Assert.False(f.Scenes.CurrentCustomLevel!.Public);
        var top = f.Session.GetLatestLevelSectorData()!.ToString();
        Assert.Equal(top, f.Export());
        var changes = new List<bool>();
        f.Session.OnEditorStateChange += changes.Add;
        var checkpoint = f.Builder.m_CheckpointSystem!;

        f.Chord(Key.P);
        // The event passes the new editing state: false when test play starts and true on the way
        // back.
        Assert.Equal(new[] { false }, changes);
        Assert.False(f.Session.IsEditing);
        var player = Player.Instance!;
        Assert.True(player.GameObject.ActiveInHierarchy);
        Assert.True(LevelDirector.Instance!.HasLevelStarted);
        Assert.True(f.Host.StepUntil(() => !player.IsMoving, 300));
        // The player is put on the node of the first checkpoint in the list, compared by identity
        // once its entry movement is over.
        Assert.Same(checkpoint.LevelMakerCheckpoints[0].Node, player.CurrentNode);

        // Walk off the checkpoint so the level changes under test play.
        f.Input.Press(Key.D);
        f.Host.Step();
        f.Input.Release(Key.D);
        f.Host.Step(60);

        f.Chord(Key.P);
        Assert.Equal(new[] { false, true }, changes);
        Assert.True(f.Session.IsEditing);
        Assert.False(player.GameObject.ActiveInHierarchy);
        // The round trip adds no entry: the opened document is still the sole one, and nothing
        // became redoable.
        Assert.Equal((1, 0), (f.Session.UndoCount, f.Session.RedoCount));
        f.Host.Step();
        Assert.Equal(top, f.Export());
    }
}
