/*
 * Gives a test its own content folder under the system temp path and points content lookup at it
 * through the static ContentDirectory.Override. File and Entry collect catalog pairs in memory and
 * return the same object for chaining. Nothing reaches the catalog file until UseCatalog writes it
 * and loads it back, so call that after the last entry. Dispose undoes the override and clears the
 * settings cache before deleting the folder.
 */
using System.Text;
using Engine.Assets;
using Protocol.Platform;

namespace Engine.Tests.Assets;

/// <summary>A throwaway content folder with a catalog; the current world uses it.</summary>
public sealed class TempContent : IDisposable
{
    private readonly Dictionary<string, string> m_Catalog = new();

    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "nimbrel-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        ContentDirectory.Override = Root;
        Settings.ClearCache();
    }

    public string Root { get; }

    public TempContent File(string relativePath, byte[] bytes, string? catalogKey = null)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        if (catalogKey is not null) m_Catalog[catalogKey] = relativePath;
        return this;
    }

    public TempContent File(string relativePath, string text, string? catalogKey = null) =>
        File(relativePath, Encoding.UTF8.GetBytes(text), catalogKey);

    /// <summary>A catalog entry without writing its file.</summary>
    public TempContent Entry(string catalogKey, string relativePath)
    {
        m_Catalog[catalogKey] = relativePath;
        return this;
    }

    /// <summary>Writes catalog.json and makes the current world read it.</summary>
    public void UseCatalog()
    {
        var sb = new StringBuilder("{");
        // The builder's length is 1 while it holds just the opening brace, so the first pair gets
        // no comma.
        foreach (var (k, v) in m_Catalog) sb.Append(sb.Length > 1 ? "," : "").Append($"\"{k}\":\"{v}\"");
        System.IO.File.WriteAllText(Path.Combine(Root, CatalogIndex.FileName), sb.Append('}').ToString());
        AssetCatalog.Use(CatalogIndex.Load(Root));
    }

    public void Dispose()
    {
        ContentDirectory.Override = null;
        Settings.ClearCache();
        // A file still held open raises IOException; the folder is then left behind rather than
        // failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
