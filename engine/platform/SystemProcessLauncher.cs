using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Starts the process for real and lets it run on its own.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Launch(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
    }
}
