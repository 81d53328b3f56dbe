using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Starts a process; replaced in tests so that nothing is launched.</summary>
public interface IProcessLauncher
{
    void Launch(ProcessStartInfo startInfo);
}
