/*
 * Checks the preference stores: what a file store writes and reads back, how kinds and fallbacks
 * work, what becomes of damaged files, and how the static Preferences front behaves as worlds come
 * and go. Tests that touch the disk first make a TempDataDirectory, which redirects the data
 * directory until it is disposed. Paths must therefore be asked for after it exists, and used
 * before it goes.
 */
using Engine.Platform;
using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Tests.Platform;

public class PreferencesTests
{
    [Fact]
    public void File_preferences_round_trip_texts_and_integers()
    {
        using var dir = new TempDataDirectory();
        string path = DataDirectory.Combine(FilePreferences.DefaultFileName);
        var prefs = new FilePreferences(path);
        prefs.SetString("nimbrel_tenant_id", "école \"7\"");
        prefs.SetInt("OfflineModeEDITOR", 1);
        prefs.SetInt("negative", -42);
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.Save();

        // A second store on the same path knows only what Save wrote to disk, so these values
        // can't come from the first one's memory.
        var again = new FilePreferences(path);
        Assert.Equal("école \"7\"", again.GetString("nimbrel_tenant_id"));
        Assert.Equal(1, again.GetInt("OfflineModeEDITOR"));
        Assert.Equal(-42, again.GetInt("negative"));
        Assert.False(again.HasKey("gone"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_kind_give_the_fallback()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("name", "ann");
        prefs.SetInt("count", 3);
        // A key holds one kind of value at a time: reading a text as an integer gives the fallback
        // and neither converts nor throws. Without a given fallback the result is an empty text or
        // 0.
        Assert.Equal(7, prefs.GetInt("name", 7));
        Assert.Equal("none", prefs.GetString("count", "none"));
        Assert.Equal("", prefs.GetString("absent"));
        Assert.Equal(0, prefs.GetInt("absent"));
        Assert.True(prefs.HasKey("count"));
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("count"));
    }

    [Fact]
    public void An_unreadable_file_starts_empty_and_is_set_aside()
    {
        using var dir = new TempDataDirectory();
        string path = DataDirectory.Combine(FilePreferences.DefaultFileName);
        File.WriteAllText(path, "{ not json");
        var prefs = new FilePreferences(path);
        Assert.False(prefs.HasKey("anything"));
        // The bad file is moved aside under a new name, so the Save below can write a good file
        // without destroying what was there.
        Assert.True(File.Exists(path + ".unreadable"));
        prefs.SetInt("a", 1);
        prefs.Save();
        Assert.Equal(1, new FilePreferences(path).GetInt("a"));
    }

    [Fact]
    public void Damaged_files_in_a_row_are_numbered_copies_none_over_another()
    {
        using var dir = new TempDataDirectory();
        string path = DataDirectory.Combine(FilePreferences.DefaultFileName);
        // Each constructor call finds a damaged file and sets it aside. With four files and room
        // for three, the fourth pushes out number 1, and index 0 is then the oldest one left.
        for (int damaged = 1; damaged <= 4; damaged++)
        {
            File.WriteAllText(path, "{ damaged " + damaged);
            Assert.False(new FilePreferences(path).HasKey("anything"));
        }
        // Three are kept, the oldest went first.
        Assert.Equal(new[] { "{ damaged 2", "{ damaged 3", "{ damaged 4" },
            Enumerable.Range(0, UnreadableCopies.Kept).Select(i => File.ReadAllText(UnreadableCopies.PathOf(path, i))));
        // The first copy has the bare suffix; numbers start at 1 with the second.
        Assert.Equal(new[] { ".unreadable", ".unreadable.1", ".unreadable.2" },
            Enumerable.Range(0, UnreadableCopies.Kept).Select(i => UnreadableCopies.PathOf(path, i)[path.Length..]));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_world_store_saves_pending_changes_when_the_world_shuts_down()
    {
        using var dir = new TempDataDirectory();
        World.CreateNew();
        Preferences.SetString("nimbrel_tenant_id", "t1");
        // Save is never called here. Replacing the world shuts the old one down, which writes the
        // pending change, and the new world reads it back from the file.
        World.CreateNew();
        Assert.Equal("t1", Preferences.GetString("nimbrel_tenant_id"));

        Preferences.Store = new MemoryPreferences();
        Assert.False(Preferences.HasKey("nimbrel_tenant_id"));
    }

    /// <summary>
    /// Saves from inside a lifecycle callback, where an exception would otherwise reach the engine.
    /// </summary>
    private sealed class SavesInCreated : Component
    {
        protected override void OnCreated()
        {
            Preferences.SetInt("FirstPlaySessionOnDevice", 0);
            Preferences.Save();
        }
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_reported_and_never_thrown_into_OnCreated()
    {
        using var dir = new TempDataDirectory();
        var host = new HeadlessHost();
        // An ordinary file stands where the store's path needs a directory, so writing below it
        // must fail.
        string blocker = DataDirectory.Combine("not-a-directory");
        File.WriteAllText(blocker, "");
        Preferences.Store = new FilePreferences(Path.Combine(blocker, FilePreferences.DefaultFileName));
        using var log = Log.Capture();
        new GameObject("saver").AddComponent<SavesInCreated>();
        host.Step();
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Text.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
        Assert.Empty(log.OfLevel(LogLevel.Error));
        // The failed save loses nothing in memory: the stored 0 comes back and not the fallback 1.
        Assert.Equal(0, Preferences.GetInt("FirstPlaySessionOnDevice", 1));
    }
}
