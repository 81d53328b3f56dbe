using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// What the analytics and crash clients report about the device: model, kind, operating system, memory, graphics
/// and screen. Headless runs know no screen or graphics device; the window host fills those in when it opens.
/// </summary>
public static class DeviceInfo
{
    private static string? s_Model;

    /// <summary>The machine's product name where the platform tells it, else the processor architecture.</summary>
    public static string DeviceModel => s_Model ??= ReadModel();

    /// <summary>The device kind as the analytics name it: this build runs on desktops.</summary>
    public static string DeviceType => "Desktop";

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>System memory in whole megabytes.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string GraphicsDeviceName { get; set; } = "none";

    public static string GraphicsDeviceVersion { get; set; } = "";

    /// <summary>Graphics memory in megabytes; 0 when the host cannot tell.</summary>
    public static int GraphicsMemorySize { get; set; }

    public static int ScreenWidth { get; set; }

    public static int ScreenHeight { get; set; }

    public static float ScreenDpi { get; set; }

    /// <summary>The reachability name: a desktop is on a local network (or on none when offline).</summary>
    public static string NetworkType => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable() ? "ReachableViaLocalAreaNetwork" : "NotReachable";

    public static string SystemLanguage => System.Globalization.CultureInfo.CurrentUICulture.EnglishName;

    private static string ReadModel()
    {
        try
        {
            const string dmi = "/sys/class/dmi/id/product_name";
            if (global::System.OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                string name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "PC (" + RuntimeInformation.OSArchitecture + ")";
    }
}
