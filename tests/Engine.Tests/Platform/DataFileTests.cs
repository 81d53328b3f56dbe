/*
 * Checks that data files can be reached only by plain names inside the data directory, where that
 * directory lies by default, and that a write either replaces a file whole or leaves it as it was.
 * Most tests open a TempDataDirectory first and let using dispose it, so DataDirectory.Combine
 * resolves to its root while they run.
 */
using Engine.Platform;
using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Tests.Platform;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// a test here changes an environment variable of the whole process.
/// </summary>
[Collection(Engine.Tests.ProcessEnvironmentCollection.Name)]
public class DataFileTests
{
    public DataFileTests() => World.CreateNew();

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("..")]
    [InlineData("sub/file.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a\0b")]
    public void Outside_names_that_could_leave_the_directory_are_refused(string name)
    {
        using var dir = new TempDataDirectory();
        // The check, both ways of combining and the write must agree on each name. Even
        // sub/file.txt, which would stay inside, is refused: no separators are accepted.
        Assert.False(DataDirectory.IsValidName(name));
        Assert.Throws<ArgumentException>(() => DataDirectory.Combine(name));
        Assert.Throws<ArgumentException>(() => DataFiles.WriteAllText(name, "x"));
        Assert.False(DataDirectory.TryCombine(name, out _));
    }

    [Theory]
    [InlineData("save.sav")]
    [InlineData("LocalizationCachenl.json")]
    [InlineData("0A1B2C.png")]
    public void Plain_names_land_inside_the_data_directory(string name)
    {
        using var dir = new TempDataDirectory();
        string path = DataDirectory.Combine(name);
        Assert.Equal(Path.Combine(dir.Root, name), path);
        DataFiles.WriteAllText(name, "hello");
        Assert.Equal("hello", File.ReadAllText(path));
    }

    [Fact]
    public void Default_path_follows_xdg_data_home_when_absolute()
    {
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/nimbrel", DataDirectory.DefaultPath());
            // A relative value is ignored, and the path falls back to .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.EndsWith(Path.Combine(".local", "share", "nimbrel"), DataDirectory.DefaultPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    [Fact]
    public void A_failing_write_leaves_the_old_file_and_no_partial_file()
    {
        using var dir = new TempDataDirectory();
        DataFiles.WriteAllText("save.sav", "old content");
        string path = DataDirectory.Combine("save.sav");

        // The writer fails after part of the new content is out. The exception must reach the
        // caller, the old content must survive, and the directory may hold no leftover file
        // besides the target.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
        {
            s.Write("new con"u8);
            throw new InvalidOperationException("disk full");
        }));

        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Root));
    }

    [Fact]
    public void Written_files_are_user_only_and_replace_the_old_content()
    {
        // File.GetUnixFileMode is not supported on Windows, so the test ends there without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDataDirectory();
        DataFiles.WriteAllText("prefs.json", "one");
        DataFiles.WriteAllText("prefs.json", "two");
        string path = DataDirectory.Combine("prefs.json");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Single(Directory.GetFiles(dir.Root));
    }
}
