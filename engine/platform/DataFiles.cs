namespace Engine.Platform;

/// <summary>Plain-name file operations in the data directory; writes are atomic and user-only.</summary>
public static class DataFiles
{
    public static bool Exists(string name) => File.Exists(DataDirectory.Combine(name));

    public static string ReadAllText(string name) => File.ReadAllText(DataDirectory.Combine(name));

    public static byte[] ReadAllBytes(string name) => File.ReadAllBytes(DataDirectory.Combine(name));

    public static void WriteAllText(string name, string text) => AtomicFile.WriteAllText(DataDirectory.Combine(name), text);

    public static void WriteAllBytes(string name, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(DataDirectory.Combine(name), bytes);

    /// <summary>Removes the file; answers false when there was none.</summary>
    public static bool Delete(string name)
    {
        string path = DataDirectory.Combine(name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }
}
