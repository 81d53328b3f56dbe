/*
 * Persists the inherited key-value store in one JSON file. The constructor loads the file straight
 * into the shared dictionary, leaving the store not dirty, and later changes stay in memory until
 * Save runs. Because a failed load clears everything, callers see either what was read or an empty
 * store.
 */
using System.Text.Json;
using Protocol.Platform;

namespace Engine.Platform;

/// <summary>
/// Preferences kept in a JSON file (one object, texts as strings, integers as numbers), written
/// atomically with user-only permissions. A file that cannot be read is kept aside as a numbered copy, as the save's are.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string DefaultFileName = "preferences.json";

    public FilePreferences(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    public override void Save()
    {
        // With no change since the last write, the file is left untouched.
        if (!IsDirty) return;
        AtomicFile.Write(FilePath, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            writer.WriteStartObject();
            // Ordinal sorting keeps the output order independent of insertion order.
            foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        });
        // Reached only when the write did not throw, so a failed save stays dirty and can be
        // retried.
        IsDirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Other kinds, and numbers outside the int range, are skipped; a repeated name
                // keeps its last usable value.
                if (p.Value.ValueKind == JsonValueKind.String) Values[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) Values[p.Name] = i;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Drops entries read before the failure.
            Values.Clear();
            PlatformLog.Warning($"Preferences file could not be read ({e.Message}); starting with empty preferences.");
            try { UnreadableCopies.KeepAside(FilePath); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
        }
    }
}
