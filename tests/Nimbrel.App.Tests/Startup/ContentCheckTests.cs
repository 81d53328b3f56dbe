/*
 * Runs the content check on a private copy of the starter content and reads the one-line problem
 * it returns. DamagedCopy copies what the check reads, deletes or overwrites one file and points
 * the content directory at the copy, so the real content stays untouched. ContentCheck.Problem
 * then gives a message, or null when nothing is wrong.
 */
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

    /// <summary>A copy of the catalog, the UI folder and the settings (all the check reads), one file damaged.</summary>
    private string DamagedCopy(string file, string? text)
    {
        var host = new HeadlessHost();
        // Read before the override is set below; afterwards the root would be the copy itself.
        string real = ContentDirectory.Root;
        string copy = Path.Combine(m_Root, "content");
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(real, ContentDirectory.MarkerFile), Path.Combine(copy, ContentDirectory.MarkerFile));
        foreach (string source in new[] { "ui", "settings" }.SelectMany(d => Directory.GetFiles(Path.Combine(real, d), "*", SearchOption.AllDirectories)))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(real, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        // An empty file name leaves the copy intact, a null text deletes the file, and any other
        // text replaces it.
        if (file.Length > 0 && text == null) File.Delete(Path.Combine(copy, file));
        else if (file.Length > 0) File.WriteAllText(Path.Combine(copy, file), text);
        ContentDirectory.Override = copy;
        return copy;
    }

    /// <summary>
    /// A deleted cipher file and one with cut-off JSON expect the same message. The last row is
    /// complete JSON, but "bad!" holds a character outside the Base64 alphabet, so the entry itself
    /// is named.
    /// </summary>
    [Theory]
    [InlineData("ui/layouts/UISplashScreen.xml", "<Layout><VisualElement name=", "ui/layouts/UISplashScreen.xml")]
    [InlineData("ui/styles/startup.style", ".splash { color: ", "ui/styles/startup.style")]
    [InlineData("catalog.json", "{ \"audio\": ", "content/catalog.json")]
    [InlineData("settings/cipher.json", null, "settings/cipher.json is missing")]
    [InlineData("settings/cipher.json", "{ \"request_material\": ", "settings/cipher.json is missing")]
    [InlineData("settings/cipher.json", "{ \"request_material\": \"bad!\", \"reply_material\": \"AAAA\", \"save_material\": \"AAAA\", \"iv\": \"AAAAAAAAAAAAAAAAAAAAAA==\" }", "\"request_material\" is missing or not valid Base64")]
    public void A_damaged_layout_style_sheet_catalog_or_cipher_settings_file_is_named_in_one_line(string file, string? text, string named)
    {
        DamagedCopy(file, text);
        string? problem = ContentCheck.Problem();
        Assert.NotNull(problem);
        Assert.StartsWith("Nimbrel cannot start: its content is damaged: ", problem, StringComparison.Ordinal);
        Assert.Contains(named, problem, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", problem, StringComparison.Ordinal);
        // The message must name the file without the full path of the content folder.
        Assert.DoesNotContain(m_Root, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Intact_content_passes()
    {
        DamagedCopy("", "");
        Assert.Null(ContentCheck.Problem());
    }
}
