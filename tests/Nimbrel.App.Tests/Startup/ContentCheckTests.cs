using Engine.Runtime;
using Protocol.Platform;

namespace Nimbrel.App.Tests.Startup;

/// <summary>Damaged starter content is named in one clear line; intact content passes.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-content-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    /// <summary>A copy of the catalog and the UI folder (all the check reads), one file damaged.</summary>
    private string DamagedCopy(string file, string text)
    {
        var host = new HeadlessHost();
        string real = ContentDirectory.Root;
        string copy = Path.Combine(m_Root, "content");
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(real, ContentDirectory.MarkerFile), Path.Combine(copy, ContentDirectory.MarkerFile));
        foreach (string source in Directory.GetFiles(Path.Combine(real, "ui"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(real, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        if (file.Length > 0) File.WriteAllText(Path.Combine(copy, file), text);
        ContentDirectory.Override = copy;
        return copy;
    }

    [Theory]
    [InlineData("ui/layouts/UISplashScreen.xml", "<Layout><VisualElement name=", "ui/layouts/UISplashScreen.xml")]
    [InlineData("ui/styles/startup.style", ".splash { color: ", "ui/styles/startup.style")]
    [InlineData("catalog.json", "{ \"audio\": ", "content/catalog.json")]
    public void A_damaged_layout_style_sheet_or_catalog_is_named_in_one_line(string file, string text, string named)
    {
        DamagedCopy(file, text);
        string? problem = ContentCheck.Problem();
        Assert.NotNull(problem);
        Assert.StartsWith("Nimbrel cannot start: its content is damaged: ", problem, StringComparison.Ordinal);
        Assert.Contains(named, problem, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", problem, StringComparison.Ordinal);
        Assert.DoesNotContain(m_Root, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Intact_content_passes()
    {
        DamagedCopy("", "");
        Assert.Null(ContentCheck.Problem());
    }
}
