using System.Diagnostics;
using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Platform;

/// <summary>
/// Opens web addresses in the system browser. Only absolute http and https addresses are opened; they go to the
/// system's opener as one argument, never through a shell, so text from translations or the backend cannot run
/// commands. Anything else is logged and ignored.
/// </summary>
public static class UrlOpener
{
    private sealed class Holder
    {
        public IProcessLauncher Launcher = new SystemProcessLauncher();
    }

    private static readonly WorldLocal<Holder> s_Holder = new(() => new Holder());

    /// <summary>The launcher of the running world (the real one unless a test sets another).</summary>
    public static IProcessLauncher Launcher
    {
        get => s_Holder.Value.Launcher;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_Holder.Value.Launcher = value;
        }
    }

    /// <summary>The address as it will be opened, or null when it is not an absolute http or https address.</summary>
    public static string? Normalize(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>The opener command for this system with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(string absoluteUri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(absoluteUri);
        return info;
    }

    /// <summary>Opens the address; false (with a warning) when it is refused or the opener cannot be started.</summary>
    public static bool Open(string? address)
    {
        var uri = Normalize(address);
        if (uri == null)
        {
            Log.Warning($"Not opening '{LogText.Cut(address)}': only absolute http and https addresses are opened.");
            return false;
        }
        try
        {
            Launcher.Launch(StartInfoFor(uri));
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{LogText.Cut(uri)}': {ex.Message}");
            return false;
        }
    }
}
