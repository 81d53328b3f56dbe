/*
 * Starts the crash client, tags it, opens three memory counters and then runs a routine that turns
 * their latest readings into breadcrumbs. OnCreated sets up the client and the recorders before it
 * starts the routine, which reads both. BuildBreadcrumbText and Append share one text buffer, so
 * only one text may be built at a time. OnDestroyed disposes the recorders.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Platform;

namespace Nimbrel.Flow;

/// <summary>
/// Labels crash reports with the device's memory and the selected server, and leaves a memory trail in them: a
/// breadcrumb a second after start and then every minute.
/// </summary>
public sealed class CrashReportManager : Component
{
    public const string ConnectedServerTag = "connected_server";
    public const string TotalRamTag = "total_ram";
    public const string TotalVramTag = "total_vram";
    public const float FirstBreadcrumbDelay = 1f;
    public const float BreadcrumbInterval = 60f;
    /// <summary>
    /// Integer division by 1,048,576 drops the remainder, so 1,572,864 bytes print as 1MB.
    /// </summary>
    private const long BytesPerMegabyte = 1024 * 1024;

    public MemoryRecorder? m_TotalReservedMemoryRecorder;
    public MemoryRecorder? m_GcReservedMemoryRecorder;
    public MemoryRecorder? m_SystemUsedMemoryRecorder;

    /// <summary>
    /// Reused for each breadcrumb; 500 is only the starting capacity, and longer text makes it
    /// grow.
    /// </summary>
    private readonly StringBuilder m_Text = new(500);
    private CrashReportClient? m_Client;

    protected override void OnCreated()
    {
        m_Client = CrashReporting.Start();
        // The tag is set once, so it names the server that was selected when this component was
        // created.
        m_Client.SetTag(ConnectedServerTag, ServerSelectionSettings.s_CurrentServer.ToString());
        m_Client.SetTag(TotalRamTag, DeviceInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture));
        m_Client.SetTag(TotalVramTag, DeviceInfo.GraphicsMemorySize.ToString(CultureInfo.InvariantCulture));
        m_TotalReservedMemoryRecorder = MemoryCounters.StartNew(MemoryCounters.TotalReservedMemory);
        m_GcReservedMemoryRecorder = MemoryCounters.StartNew(MemoryCounters.GcReservedMemory);
        m_SystemUsedMemoryRecorder = MemoryCounters.StartNew(MemoryCounters.SystemUsedMemory);
        StartRoutine(AddRamBreadcrumbsRoutine());
    }

    protected override void OnDestroyed()
    {
        m_TotalReservedMemoryRecorder?.Dispose();
        m_GcReservedMemoryRecorder?.Dispose();
        m_SystemUsedMemoryRecorder?.Dispose();
    }

    private IEnumerator AddRamBreadcrumbsRoutine()
    {
        // The short first wait gets a reading into the trail early: breadcrumbs come at about 1,
        // 61 and 121 seconds.
        yield return new WaitForSeconds(FirstBreadcrumbDelay);
        var wait = new WaitForSeconds(BreadcrumbInterval);
        while (true)
        {
            m_Client?.AddBreadcrumb(BuildBreadcrumbText(), "performance", "info");
            yield return wait;
        }
    }

    /// <summary>One line per valid counter, in whole megabytes rounded down.</summary>
    public string BuildBreadcrumbText()
    {
        // Without this the previous breadcrumb's lines would be repeated in front of the new ones.
        m_Text.Clear();
        Append("Total Reserved Memory: ", m_TotalReservedMemoryRecorder);
        Append("GC Reserved Memory: ", m_GcReservedMemoryRecorder);
        Append("System Used Memory: ", m_SystemUsedMemoryRecorder);
        return m_Text.ToString();
    }

    private void Append(string label, MemoryRecorder? recorder)
    {
        // A missing or invalid counter loses its whole line, so a reader never mistakes it for a
        // reading of zero.
        if (recorder is not { Valid: true }) return;
        long value = recorder.LastValue;
        // Validity is checked again after the read, so a value taken while the recorder was
        // becoming invalid is dropped.
        if (!recorder.Valid) return;
        m_Text.Append(label).Append(value / BytesPerMegabyte).Append("MB").Append('\n');
    }
}
