/*
 * Finds the repository by walking up from the test binaries' folder until the solution file
 * appears, and throws if it reaches the drive root without finding it.
 */
namespace Engine.Tests.UI;

internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nimbrel.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string ContentUI => Path.Combine(Root, "content", "ui");
}
