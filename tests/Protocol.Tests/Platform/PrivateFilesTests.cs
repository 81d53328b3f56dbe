/*
 * Checks on a real file system that folders and files are made for the user alone, and that an
 * existing file loses access for others without losing its content. Work happens under a temporary
 * root that xUnit's new instance per test makes afresh and Dispose deletes. On Windows, which has
 * no Unix file modes, the tests return early and check nothing.
 */
using Protocol.Platform;

namespace Protocol.Tests.Platform;

public sealed class PrivateFilesTests : IDisposable
{
    private const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-private-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(m_Root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_folder_made_is_user_only_and_folders_that_were_there_stay()
    {
        if (OperatingSystem.IsWindows()) return;
        // Gives the root a mode that differs from FolderMode, so a call that also changed existing
        // parents would be noticed at the end.
        File.SetUnixFileMode(m_Root, PrivateFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        PrivateFiles.CreateDirectory(Path.Combine(m_Root, "a", "b", "c"));
        foreach (string made in new[] { "a", Path.Combine("a", "b"), Path.Combine("a", "b", "c") })
            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(Path.Combine(m_Root, made)));
        Assert.Equal(PrivateFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(m_Root));
    }

    [Fact]
    public void A_file_is_made_user_only_or_has_group_and_other_access_taken_off()
    {
        if (OperatingSystem.IsWindows()) return;
        string made = PrivateFiles.EnsureUserOnly(Path.Combine(m_Root, "new.db"));
        Assert.Equal((0L, PrivateFiles.FileMode), (new FileInfo(made).Length, File.GetUnixFileMode(made)));

        string old = Path.Combine(m_Root, "old.db");
        File.WriteAllText(old, "kept");
        File.SetUnixFileMode(old, Shared);
        PrivateFiles.EnsureUserOnly(old);
        Assert.Equal(("kept", PrivateFiles.FileMode), (File.ReadAllText(old), File.GetUnixFileMode(old)));

        // Restricting a file that does not exist must neither throw nor create it.
        PrivateFiles.Restrict(Path.Combine(m_Root, "absent"));
        Assert.False(File.Exists(Path.Combine(m_Root, "absent")));
    }
}
