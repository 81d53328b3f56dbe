using Engine.Assets;
using Nimbrel.Flow;
using Protocol.Platform;

namespace Nimbrel.Bench;

/// <summary>A game benchmark's own data directory, with the game's definitions and scenes registered.</summary>
public static class BenchGameData
{
    public static string Use(string name)
    {
        string data = Directory.CreateTempSubdirectory("nimbrel-bench-" + name + "-").FullName;
        DataDirectory.Override = data;
        DefinitionRegistry.RegisterAssembly(typeof(StartupScenes).Assembly);
        StartupScenes.Register();
        return data;
    }

    public static void Release(string data)
    {
        DataDirectory.Override = null;
        Directory.Delete(data, true);
    }
}
