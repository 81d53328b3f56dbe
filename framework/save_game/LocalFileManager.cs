using Engine.Platform;
using Engine.Runtime;
using Protocol.Json;
using Protocol.Platform;

namespace Quillon.SaveGame;

/// <summary>
/// Keeps the save document in memory as a tree of JSON objects addressed by category paths, and
/// stores it in one file as the Base64 cipher text (key set 2) of its compact JSON text.
/// Writes go to a temporary file that then replaces the old one, so a crash mid-write leaves the
/// previous save readable; a file that could not be read is moved aside before it is replaced.
/// </summary>
public sealed class LocalFileManager
{
    public const string UnreadableSuffix = Protocol.Platform.UnreadableCopies.Suffix;

    /// <summary>How many unreadable files are kept: ".unreadable", ".unreadable.1", ".unreadable.2".</summary>
    public const int UnreadableCopies = Protocol.Platform.UnreadableCopies.Kept;

    private sealed class State
    {
        public string ProductName = "Nimbrel";
        public Action<string, string> WriteFile = AtomicFile.WriteAllText;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The application's product name: the save directory's name in the data directory.</summary>
    public static string ProductName { get => s_State.Value.ProductName; set => s_State.Value.ProductName = value; }

    /// <summary>How the file is written (tests interrupt it).</summary>
    internal static Action<string, string> s_WriteFile { get => s_State.Value.WriteFile; set => s_State.Value.WriteFile = value; }

    private readonly string m_Filename;
    private readonly bool m_UseDefaultPath;
    private JsonNode? m_CurrentRootNode;
    private JsonNode? m_FileRootNode;
    private bool m_IsDirty;
    private bool m_FileUnreadable;
    private bool m_LeftoversRemoved;

    public LocalFileManager(string filename, bool useDefaultPath)
    {
        m_Filename = filename ?? "";
        m_UseDefaultPath = useDefaultPath;
    }

    public bool IsDirty => m_IsDirty;

    /// <summary>True while the file on disk could not be deciphered or parsed and has not been replaced yet.</summary>
    public bool FileUnreadable => m_FileUnreadable;

    public JsonNode GetOrCreateCurrentRootNode()
    {
        if (m_CurrentRootNode is not null) return m_CurrentRootNode;
        JsonNode? file = GetOrCreateFileRootNode();
        m_CurrentRootNode = file is not null ? file.DeepCopy() : JsonNode.NewObject();
        return m_CurrentRootNode;
    }

    public JsonNode? GetOrCreateFileRootNode()
    {
        if (m_FileRootNode is null) ReadFromFile();
        return m_FileRootNode;
    }

    /// <summary>Makes a copy of the file's document the working document.</summary>
    public JsonNode LoadFromFile()
    {
        JsonNode? file = GetOrCreateFileRootNode();
        m_CurrentRootNode = file is not null ? file.DeepCopy() : JsonNode.NewObject();
        return m_CurrentRootNode;
    }

    public void SaveObject(string key, JsonNode? node) => SaveObject(new[] { key }, node);

    /// <summary>Stores a copy of the node's entries at the path, creating the objects along it.</summary>
    public void SaveObject(IReadOnlyList<string> path, JsonNode? node)
    {
        if (path is null || path.Count == 0) return;
        foreach (string element in path)
        {
            if (string.IsNullOrEmpty(element)) return;
        }

        JsonNode current = GetOrCreateCurrentRootNode();
        foreach (string element in path)
        {
            JsonNode child = current[element];
            if (!child.IsObject)
            {
                child = JsonNode.NewObject();
                current[element] = child;
            }
            current = child;
        }

        // Copy before emptying: the given node may be the target itself or lie inside it.
        JsonNode? source = node is not null && node.IsObject ? node.DeepCopy() : null;
        current.Clear();
        if (source is not null)
        {
            foreach (var member in source.Properties.ToArray()) current[member.Key] = member.Value;
        }
        m_IsDirty = true;
    }

    public JsonNode? LoadObject(string key) => LoadObject(new[] { key });

    public JsonNode? LoadObject(IReadOnlyList<string> path) => LoadObjectInternal(path, GetOrCreateCurrentRootNode());

    /// <summary>Removes the path's last key from its parent.</summary>
    public void RemoveObject(IReadOnlyList<string> path)
    {
        if (path is null || path.Count == 0) return;
        foreach (string element in path)
        {
            if (string.IsNullOrEmpty(element)) return;
        }
        JsonNode root = GetOrCreateCurrentRootNode();
        JsonNode? parent = LoadObjectInternal(path.Take(path.Count - 1).ToArray(), root);
        parent?.Remove(path[^1]);
        m_IsDirty = true;
    }

    /// <summary>
    /// Walks the path from the root, creating empty objects for missing intermediate keys (without
    /// marking the document dirty). Returns the last key's value, which may be the missing value;
    /// none for no path or an empty element.
    /// </summary>
    public static JsonNode? LoadObjectInternal(IReadOnlyList<string>? path, JsonNode root)
    {
        if (path is null) return null;
        if (path.Count == 0) return root;
        JsonNode current = root;
        for (int i = 0; i < path.Count; i++)
        {
            string element = path[i];
            if (string.IsNullOrEmpty(element)) return null;
            JsonNode child = current[element];
            if (i == path.Count - 1) return child;
            if (!child.IsObject)
            {
                // A scalar in the way is a foreign or broken node: walking through it must not replace it.
                if (child.Exists || !current.IsObject) return JsonNode.Missing;
                child = JsonNode.NewObject();
                current[element] = child;
            }
            current = child;
        }
        return current;
    }

    public bool ReadFromFile()
    {
        string path = ResolvePath();
        if (path.Length == 0)
        {
            Log.Warning("Fatal error retrieving the save file. Check errors above for more info!");
            return false;
        }

        RemoveLeftoversOnce(path);
        if (!File.Exists(path))
        {
            Log.Warning("Save file is doesn't exist!");
            m_FileRootNode = JsonNode.NewObject();
            return true;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unable to read save game file! (" + e.GetType().Name + ")");
            return false;
        }

        if (text.Trim().Length == 0)
        {
            Log.Warning("Save file is empty!");
            m_FileRootNode = JsonNode.NewObject();
            return true;
        }

        string plain = SaveFileCipher.Decrypt(text.Trim());
        if (string.IsNullOrEmpty(plain))
        {
            Log.Warning("Unable to decrypt save game file!");
            m_FileUnreadable = true;
            return false;
        }

        JsonNode? document = JsonNode.Parse(plain);
        if (document is null || !document.IsObject)
        {
            Log.Warning("Unable to parse save game into JSON file!");
            m_FileUnreadable = true;
            return false;
        }

        m_FileRootNode = document;
        m_FileUnreadable = false;
        return true;
    }

    public void SaveToFile()
    {
        if (!m_IsDirty) return;
        string path = ResolvePath();
        if (path.Length == 0)
        {
            Log.Warning("Fatal error retrieving the save file. Check errors above for more info!");
            return;
        }

        JsonNode document = m_CurrentRootNode ?? JsonNode.NewObject();
        string cipher = SaveFileCipher.Encrypt(JsonWriter.Write(document));
        if (string.IsNullOrEmpty(cipher)) return;

        RemoveLeftoversOnce(path);
        try
        {
            if (m_FileUnreadable) MoveUnreadableAside(path);
            s_WriteFile(path, cipher);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unable to write save game file! (" + e.GetType().Name + ")");
            return;
        }

        m_FileRootNode = document.DeepCopy();
        m_IsDirty = false;
    }

    /// <summary>Marks the document for the next write (a backup reply changed the stamp).</summary>
    internal void MarkDirty() => m_IsDirty = true;

    // Each unreadable file is kept beside the save, up to three.
    private void MoveUnreadableAside(string path)
    {
        if (File.Exists(path) && new FileInfo(path).Length > 0 && Protocol.Platform.UnreadableCopies.KeepAside(path) is { } kept)
            Log.Warning("The unreadable save file was kept as " + Path.GetFileName(kept));
        m_FileUnreadable = false;
    }

    /// <summary>"save.sav.unreadable", then "save.sav.unreadable.1", ".2".</summary>
    public static string UnreadableCopyPath(string path, int index) => Protocol.Platform.UnreadableCopies.PathOf(path, index);

    // A write killed half-way leaves its temporary file, a full enciphered copy of the save (token included).
    private void RemoveLeftoversOnce(string path)
    {
        if (m_LeftoversRemoved) return;
        m_LeftoversRemoved = true;
        int removed = AtomicFile.RemoveLeftovers(path);
        if (removed > 0) Log.Warning("Removed " + removed + " unfinished copies of the save file");
    }

    private string ResolvePath() => m_UseDefaultPath ? GetSaveGameFileName(m_Filename) : m_Filename;

    /// <summary>
    /// The product-name directory in the data directory, then a backslash and the file name. The
    /// backslash is literal on every platform, so on Linux this names a file beside that directory;
    /// existing saves are found at exactly this path. An empty file is made when none exists.
    /// </summary>
    public static string GetSaveGameFileName(string filename)
    {
        string root;
        try
        {
            root = DataDirectory.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            root = DataDirectory.Override ?? DataDirectory.DefaultPath();
        }
        if (!Directory.Exists(root))
        {
            Log.Warning("Save game root directory doesn't exist! (" + root + ")");
            return "";
        }

        string directory;
        try
        {
            directory = FindOrCreateProductDirectory(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Save game directory doesn't exist! (" + root + " / " + ProductName + ")");
            return "";
        }

        string path = directory + "\\" + filename;
        if (!File.Exists(path))
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (new FileStream(path, options)) { }
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by someone else meanwhile: fine.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Unable to create save game file! (" + path + ")");
                return "";
            }
        }
        return path;
    }

    private static string FindOrCreateProductDirectory(string root)
    {
        foreach (string existing in Directory.GetDirectories(root))
        {
            if (string.Equals(Path.GetFileName(existing), ProductName, StringComparison.Ordinal)) return Path.GetFullPath(existing);
        }
        string made = Path.Combine(root, ProductName);
        PrivateFiles.CreateDirectory(made);
        return Path.GetFullPath(made);
    }
}
