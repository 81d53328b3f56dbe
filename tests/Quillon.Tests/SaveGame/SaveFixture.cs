using System.Globalization;
using Engine.Runtime;
using Protocol.Json;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

/// <summary>A fresh data directory and fresh save statics for one test, with a fixed save clock.</summary>
public sealed class SaveFixture : IDisposable
{
    private readonly CultureInfo m_Culture = CultureInfo.CurrentUICulture;

    public SaveFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "nimbrel-save-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        World = World.CreateNew();
        DataDirectory.Override = Root;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        SaveGameManager.s_Clock = new FixedClock(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
    }

    public string Root { get; }

    /// <summary>The test's own world: save statics and the data directory live in it.</summary>
    public World World { get; }

    /// <summary>Where the save file lives: a backslash joins the product directory and the name.</summary>
    public string SavePath => Path.Combine(Root, LocalFileManager.ProductName) + "\\" + SaveGameManager.s_SaveGameFileName;

    public static void ResetStatics() => StaticManagers.ResetAll();

    /// <summary>Start-up as the game does it: records' owners first, then the load.</summary>
    public static void StartUp()
    {
        PlayerSaveData.Initialize();
        OptionsSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
    }

    /// <summary>A new process on the same data directory.</summary>
    public void Restart()
    {
        ResetStatics();
        SaveGameManager.s_Clock = new FixedClock(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
    }

    public JsonNode ReadSaveFile()
    {
        string plain = SaveFileCipher.Decrypt(File.ReadAllText(SavePath));
        Assert.False(string.IsNullOrEmpty(plain), "the save file does not decipher");
        return JsonNode.Parse(plain) ?? throw new InvalidOperationException("the save file is not JSON");
    }

    /// <summary>Writes the file where start-up will look for it, making the directory first.</summary>
    public void WriteSaveFileAfterResolve(JsonNode document)
    {
        LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName);
        WriteSaveFile(document);
    }

    public void WriteSaveFile(JsonNode document) => File.WriteAllText(SavePath, SaveFileCipher.Encrypt(JsonWriter.Write(document)));

    public void Dispose()
    {
        DataDirectory.Override = null;
        CultureInfo.CurrentUICulture = m_Culture;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
