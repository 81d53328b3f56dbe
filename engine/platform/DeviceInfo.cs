using System.Runtime.InteropServices;
using Engine.Runtime;

namespace Engine.Platform;

/// <summary>
/// What the analytics and crash clients report about the device: model, kind, operating system, memory, graphics
/// and screen. Headless runs know no screen or graphics device; the window host fills those in when it opens.
/// </summary>
public static class DeviceInfo
{
    private static readonly Lazy<string> s_Model = new(ReadModel);

    /// <summary>The machine's product name where the platform tells it, else the processor architecture.</summary>
    public static string DeviceModel => s_Model.Value;

    /// <summary>The device kind as the analytics name it: this build runs on desktops.</summary>
    public static string DeviceType => "Desktop";

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>System memory in whole megabytes.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>What the host found out about graphics and screen (per world: each host describes its own).</summary>
    private sealed class HostFacts
    {
        public string GraphicsDeviceName = "none";
        public string GraphicsDeviceVersion = "";
        public int GraphicsMemorySize;
        public int ScreenWidth;
        public int ScreenHeight;
        public float ScreenDpi;
    }

    private static readonly WorldLocal<HostFacts> s_Facts = new(() => new HostFacts());

    public static string GraphicsDeviceName { get => s_Facts.Value.GraphicsDeviceName; set => s_Facts.Value.GraphicsDeviceName = value; }

    public static string GraphicsDeviceVersion { get => s_Facts.Value.GraphicsDeviceVersion; set => s_Facts.Value.GraphicsDeviceVersion = value; }

    /// <summary>Graphics memory in megabytes; 0 when the host cannot tell.</summary>
    public static int GraphicsMemorySize { get => s_Facts.Value.GraphicsMemorySize; set => s_Facts.Value.GraphicsMemorySize = value; }

    public static int ScreenWidth { get => s_Facts.Value.ScreenWidth; set => s_Facts.Value.ScreenWidth = value; }

    public static int ScreenHeight { get => s_Facts.Value.ScreenHeight; set => s_Facts.Value.ScreenHeight = value; }

    public static float ScreenDpi { get => s_Facts.Value.ScreenDpi; set => s_Facts.Value.ScreenDpi = value; }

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
