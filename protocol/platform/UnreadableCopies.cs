using System.Globalization;

namespace Protocol.Platform;

/// <summary>
/// Files that could not be read are kept beside their name instead of being overwritten: "name.unreadable", then
/// "name.unreadable.1" and "name.unreadable.2". With all three kept the oldest goes first, so the names stay in order
/// of age (".unreadable" the oldest kept).
/// </summary>
public static class UnreadableCopies
{
    public const string Suffix = ".unreadable";
    public const int Kept = 3;

    /// <summary>"name.unreadable" for 0, else "name.unreadable." and the index.</summary>
    public static string PathOf(string path, int index) =>
        path + Suffix + (index == 0 ? "" : "." + index.ToString(CultureInfo.InvariantCulture));

    /// <summary>Moves the file to the next copy's name; answers that name, or none when there was no file.</summary>
    /// <exception cref="IOException">A copy could not be moved.</exception>
    public static string? KeepAside(string path)
    {
        if (!File.Exists(path)) return null;
        string[] copies = Enumerable.Range(0, Kept).Select(i => PathOf(path, i)).ToArray();
        int free = Array.FindIndex(copies, c => !File.Exists(c));
        if (free < 0)
        {
            File.Delete(copies[0]);
            for (int i = 1; i < copies.Length; i++) File.Move(copies[i], copies[i - 1]);
            free = copies.Length - 1;
        }
        File.Move(path, copies[free]);
        return copies[free];
    }
}
