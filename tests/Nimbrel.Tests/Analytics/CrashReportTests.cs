/*
 * Checks what the crash reporter writes to disk when a component throws or an error is logged. Rig
 * starts a CrashReportManager on a temporary data folder, the tests cause failures and step the
 * host, and Reports lists the JSON files that result. The tests also reach the client through its
 * static Current property to add breadcrumbs, messages and user feedback. Other cases cover what
 * is filtered out, what is blanked from the text, how long the breadcrumb trail grows and how
 * memory counters are shown.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Analytics;

public sealed class CrashReportTests : IDisposable
{
    private readonly string m_Directory = Directory.CreateTempSubdirectory("nimbrel-crash-").FullName;

    public void Dispose()
    {
        DataDirectory.Override = null;
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }

    /// <summary>
    /// Throws in its first update and then stays quiet, so a test can step several frames and still
    /// expect exactly one report.
    /// </summary>
    private sealed class ThrowsOnce : Component
    {
        public string Message = "boom";
        private bool m_Thrown;

        protected override void OnUpdate()
        {
            if (m_Thrown) return;
            m_Thrown = true;
            throw new InvalidOperationException(Message);
        }
    }

    private HeadlessHost Rig()
    {
        var host = new HeadlessHost();
        DataDirectory.Override = m_Directory;
        // This choice is what the report's connected_server tag shows as "LOCAL".
        ServerSelectionSettings.s_CurrentServer = Server.LOCAL;
        new GameObject("crash").AddComponent<CrashReportManager>();
        return host;
    }

    /// <summary>
    /// A missing folder counts as no reports, because Directory.GetFiles would throw on it.
    /// </summary>
    private string[] Reports() => Directory.Exists(Path.Combine(m_Directory, CrashReportFileSink.FolderName))
        ? Directory.GetFiles(Path.Combine(m_Directory, CrashReportFileSink.FolderName), "*.json") : [];

    [Fact]
    public void A_callback_exception_writes_one_report_with_the_scope_and_feedback_joins_it()
    {
        var host = Rig();
        // Just over a second is long enough for one performance breadcrumb, and the three frames
        // that follow are too short for a second.
        host.StepSeconds(1.1f);
        new GameObject("faulty").AddComponent<ThrowsOnce>();
        host.Step(3);

        string file = Assert.Single(Reports());
        var report = JsonNode.Parse(File.ReadAllText(file))!;
        // The file is named after the event id, which is how later feedback can find the report it
        // belongs to.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), report["event_id"].AsString);
        Assert.Equal(CrashReportClient.Current!.LastEventId, report["event_id"].AsString);
        Assert.Equal("System.InvalidOperationException", report["exception"]["type"].AsString);
        Assert.Equal("boom", report["exception"]["value"].AsString);
        Assert.Equal("LOCAL", report["tags"]["connected_server"].AsString);
        Assert.True(report["tags"]["total_ram"].AsInt > 0);
        Assert.True(report["tags"].ContainsKey("total_vram"));
        Assert.False(report.ContainsKey("server_name"));
        var crumb = Assert.Single(report["breadcrumbs"]);
        Assert.Equal("performance", crumb["category"].AsString);
        Assert.StartsWith("Total Reserved Memory: ", crumb["message"].AsString, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        CrashReportClient.Current.CaptureUserFeedback("Mila", "", "It stopped when I jumped");
        // Still a single file: the feedback was added to the existing report and did not create
        // another.
        report = JsonNode.Parse(File.ReadAllText(Assert.Single(Reports())))!;
        Assert.Equal("It stopped when I jumped", report["user_feedback"][0]["comments"].AsString);
    }

    [Fact]
    public void The_filtered_layout_message_writes_nothing()
    {
        var host = Rig();
        // The message is set after the component is added but before the first step, so the first
        // update already throws with it.
        new GameObject("faulty").AddComponent<ThrowsOnce>().Message = "Layout update is struggling";
        host.Step(3);
        Assert.Empty(Reports());
        Assert.Null(CrashReportClient.Current!.LastEventId);
    }

    [Fact]
    public void Error_logs_become_reports_without_the_token_or_key_materials()
    {
        var host = Rig();
        const string token = "tok_9f8e7d6c5b4a";
        PlayerSaveData.SetOAuthToken(token);
        string material = Settings.Get(Protocol.Cipher.PayloadCipher.SettingsName).GetText("save_material");
        Log.Error("Request failed with the token " + token + " and key " + material);
        // This bearer value was never set as the player's token, so it has to be recognised by its
        // form and not by comparison with a known secret.
        Log.Error("Header was Authorization: Bearer abc.def-ghi");
        new GameObject("faulty").AddComponent<ThrowsOnce>().Message = "denied for " + token;
        host.Step(3);

        var reports = Reports();
        // Two error logs and one exception make three reports.
        Assert.Equal(3, reports.Length);
        foreach (string file in reports)
        {
            string text = File.ReadAllText(file);
            Assert.DoesNotContain(token, text, StringComparison.Ordinal);
            Assert.DoesNotContain("abc.def-ghi", text, StringComparison.Ordinal);
            // Any text contains the empty string, so the check would fail for no reason if the
            // setting held no material.
            if (material.Length > 0) Assert.DoesNotContain(material, text, StringComparison.Ordinal);
        }
        // Warnings are no reports.
        Log.Warning("just a warning");
        Assert.Equal(3, Reports().Length);
    }

    [Fact]
    public void The_trail_keeps_the_last_hundred_breadcrumbs()
    {
        _ = Rig();
        var client = CrashReportClient.Current!;
        for (int i = 0; i < 130; i++) client.AddBreadcrumb("step " + i);
        Assert.Equal(100, client.Breadcrumbs.Count);
        // Of the 130 breadcrumbs, numbers 0 to 29 are dropped, so the oldest one left is "step 30"
        // and the newest, at index 99, is "step 129".
        Assert.Equal("step 30", client.Breadcrumbs[0].Message);
        Assert.NotNull(client.CaptureMessage("hello"));
        Assert.Equal("step 129", JsonNode.Parse(File.ReadAllText(Assert.Single(Reports())))!["breadcrumbs"][99]["message"].AsString);
    }

    [Theory]
    [InlineData(new string[0], "Total Reserved Memory: 3MB\nGC Reserved Memory: 0MB\nSystem Used Memory: 2047MB\n")]
    [InlineData(new[] { MemoryCounters.GcReservedMemory }, "Total Reserved Memory: 3MB\nSystem Used Memory: 2047MB\n")]
    [InlineData(new[] { MemoryCounters.TotalReservedMemory, MemoryCounters.GcReservedMemory, MemoryCounters.SystemUsedMemory }, "")]
    public void The_memory_breadcrumb_has_a_line_per_valid_counter_in_whole_megabytes(string[] unavailable, string expected)
    {
        _ = new HeadlessHost();
        DataDirectory.Override = m_Directory;
        // One byte short of 4 MB still reads "3MB", and 1,048,575 bytes read "0MB": the division
        // by 1,048,576 drops the remainder.
        MemoryCounters.Override(MemoryCounters.TotalReservedMemory, () => 3 * 1048576L + 1048575);
        MemoryCounters.Override(MemoryCounters.GcReservedMemory, () => 1048575);
        MemoryCounters.Override(MemoryCounters.SystemUsedMemory, () => 2047 * 1048576L);
        // A null reader marks the counter as unavailable, and its line is left out altogether.
        // This has to follow the overrides above, which would otherwise put the values back.
        foreach (string name in unavailable) MemoryCounters.Override(name, null);
        var manager = new GameObject("crash").AddComponent<CrashReportManager>();
        Assert.Equal(expected, manager.BuildBreadcrumbText());
    }
}
