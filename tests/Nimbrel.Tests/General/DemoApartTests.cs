/*
 * Searches the product folders' source and project files on disk for the demo's name, then reads
 * the compiled core assembly's references, so the separation is checked both in text and in
 * metadata.
 */
using Protocol.Platform;

namespace Nimbrel.Tests.General;

/// <summary>The demos are a project of their own: no product project or product source names them.</summary>
public sealed class DemoApartTests
{
    private static readonly string s_Repository = Path.GetDirectoryName(ContentDirectory.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries"))!;

    [Fact]
    public void No_product_project_or_source_names_the_demo()
    {
        var named = new List<string>();
        foreach (string folder in new[] { "protocol", "engine", "engine_raylib", "framework", "game", "server" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(s_Repository, folder), "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(s_Repository, file);
                // The path is split so that only a whole part named bin or obj is skipped; a
                // folder called binary would still be read.
                if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj")) continue;
                if (Path.GetExtension(file) is not (".cs" or ".csproj")) continue;
                if (File.ReadAllText(file).Contains("Nimbrel.Demo", StringComparison.Ordinal)) named.Add(relative);
            }
        }
        Assert.Empty(named);
        // The scan above reads text only; this looks at what the assembly holding Node was really
        // built against.
        Assert.DoesNotContain(typeof(Nimbrel.Core.Node).Assembly.GetReferencedAssemblies(), a => a.Name == "Nimbrel.Demo");
    }
}
