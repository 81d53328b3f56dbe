using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Assets;

/// <summary>
/// The definitions of the content folder (content/definitions/), read on first use and shared by
/// later worlds while the registry and the content folder stay the same.
/// </summary>
public static class Definitions
{
    private static readonly object s_Lock = new();
    private static DefinitionDatabase? s_Shared;
    private static (string Root, int Version) s_SharedFor;

    public static DefinitionDatabase Current
    {
        get
        {
            var own = World.CurrentOrNull?.FindService<DefinitionDatabase>();
            if (own is not null) return own;
            string content = ContentDirectory.Root;
            string root = content.Length == 0 ? "" : Path.Combine(content, "definitions");
            lock (s_Lock)
            {
                if (s_Shared is null || s_SharedFor != (root, DefinitionRegistry.Version))
                {
                    // Kinds and version are read together, so a registration under way elsewhere is never half seen.
                    var (kinds, version) = DefinitionRegistry.Snapshot();
                    s_Shared = DefinitionDatabase.Load(root, kinds);
                    s_SharedFor = (root, version);
                }
                return s_Shared;
            }
        }
    }

    /// <summary>Gives the running world its own database (tests with fixture content).</summary>
    public static void Use(DefinitionDatabase database) => World.Current.SetService(database);

    public static T? Get<T>(string key) where T : Definition => Current.Get<T>(key);

    public static IReadOnlyList<T> GetAll<T>() where T : Definition => Current.GetAll<T>();
}
