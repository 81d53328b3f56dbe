/*
 * Starts the built app as a separate process and judges it by its exit code, its output and the
 * files it leaves. RunApp points XDG_DATA_HOME at a folder under the test's temporary root, and
 * the app keeps its data in "nimbrel" below that. Two tests make that place unusable and share
 * AssertOneClearLine; the third lets the app create everything and checks the file modes.
 */
using System.Diagnostics;

namespace Nimbrel.App.Tests.Startup;

/// <summary>The real app on a data directory it cannot use: one clear line, exit code 2, nothing stored changed.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-datadir-").FullName;

    public void Dispose()
    {
        foreach (var d in Directory.GetDirectories(m_Root, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    private sealed record Run(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the built app with XDG_DATA_HOME set, as another user when <paramref name="asNobody"/>.</summary>
    private static Run RunApp(string xdgDataHome, bool asNobody, int frames = 30)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Nimbrel.App.dll");
        // setpriv changes the user and then runs the rest of its arguments, so "dotnet" becomes an
        // argument in that case and the program itself in the other. The app's own arguments
        // follow in both.
        var start = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asNobody) foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
        foreach (var a in new[] { app, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        start.Environment["HOME"] = Path.GetTempPath();
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var process = Process.Start(start)!;
        // Both streams are read while the app runs. If they were read after the wait, an app that
        // filled a pipe would block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) { process.Kill(true); Assert.Fail("the app did not exit"); }
        return new Run(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static void AssertOneClearLine(Run run)
    {
        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.StdOut);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty lines were dropped in the split, so the closing line break does not count as a
        // second line.
        Assert.Single(lines);
        Assert.StartsWith("Nimbrel cannot store its data in ", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_created_is_one_line_and_exit_code_2()
    {
        string blocker = Path.Combine(m_Root, "a-file");
        File.WriteAllText(blocker, "in the way");
        // The path runs through an ordinary file, which cannot hold a folder, so creating it fails
        // for every user, root included.
        var run = RunApp(Path.Combine(blocker, "data"), asNobody: false);
        AssertOneClearLine(run);
        Assert.Contains("cannot be created", run.StdErr, StringComparison.Ordinal);
        Assert.Equal("in the way", File.ReadAllText(blocker));
    }

    [SkippableFact]
    public void A_read_only_data_directory_is_one_line_and_exit_code_2_and_its_files_stay_as_they_were()
    {
        // Permissions do not hold back root: then the app runs as nobody.
        bool root = Environment.UserName == "root";
        Skip.If(root && !File.Exists("/usr/bin/setpriv"), "running as root without setpriv to drop to another user");
        // The other user has to load the app from the build output, so each folder on the way
        // there must let others in.
        Skip.If(root && !OthersCanReach(AppContext.BaseDirectory), "the build output lies in a folder that other users cannot enter");
        string data = Path.Combine(m_Root, "nimbrel");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"nimbrel_tenant_id\": \"utrecht\"}");
        File.WriteAllText(Path.Combine(data, "server.db"), "stored");
        // Maps each path to its text. The same map is made after the run, so a changed, added or
        // removed file breaks the comparison.
        var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllText);
        // Read and enter for everyone, write for nobody. This comes after the files are written,
        // since the folder takes no new ones from then on.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // The temporary root was created for its owner alone; with this mode the other user can
        // pass through it to the data folder.
        File.SetUnixFileMode(m_Root, File.GetUnixFileMode(data));

        var run = RunApp(m_Root, asNobody: root);

        AssertOneClearLine(run);
        Assert.Contains(data, run.StdErr, StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllText));
    }

    [Fact]
    public void A_first_run_makes_every_folder_and_file_user_only_at_every_depth()
    {
        // None of the folders "made", "share" and "data" exists yet, so the app has to create each
        // level itself.
        string top = Path.Combine(m_Root, "made");
        var run = RunApp(Path.Combine(top, "share", "data"), asNobody: false, frames: 300);
        Assert.True(run.ExitCode == 0, run.StdErr);

        // The enumeration leaves out its starting folder, so that one is appended.
        var modes = Directory.GetFileSystemEntries(top, "*", SearchOption.AllDirectories).Append(top)
            .ToDictionary(p => Path.GetRelativePath(m_Root, p), p => File.GetUnixFileMode(p));
        // Makes sure the run got as far as the database; otherwise the loop could pass on folders
        // alone.
        Assert.Contains(Path.Combine("made", "share", "data", "nimbrel", "server.db"), modes.Keys);
        foreach (var (entry, mode) in modes)
        {
            // Folders need the execute bit to be entered, so they are expected at 700 and files at
            // 600.
            var expected = Directory.Exists(Path.Combine(m_Root, entry)) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.True(mode == expected, $"{entry}: {mode}");
        }
    }

    /// <summary>
    /// Walks from the folder up to the file system root, where Parent is null. One folder without
    /// the execute bit for others is enough for false: with /home/ci at mode 700, nothing below it
    /// can be reached.
    /// </summary>
    private static bool OthersCanReach(string path)
    {
        for (var dir = new DirectoryInfo(path); dir != null; dir = dir.Parent)
        {
            if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        }
        return true;
    }
}
