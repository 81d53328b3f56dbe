using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Tests.Platform;

/// <summary>Points the data directory at a fresh temporary folder for one test.</summary>
public sealed class TempDataDirectory : IDisposable
{
    public TempDataDirectory()
    {
        if (!World.HasCurrent) World.CreateNew();
        Root = Path.Combine(Path.GetTempPath(), "nimbrel-tests-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Override = Root;
    }

    public string Root { get; }

    public void Dispose()
    {
        DataDirectory.Override = null;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
