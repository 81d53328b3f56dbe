using System.Globalization;
using Engine.Json;
using Engine.Platform;
using Engine.Runtime;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

/// <summary>
/// Entry point of this assembly when it runs as the child of the save reliability test: it saves
/// growing progress in a loop until it is killed.
/// </summary>
public static class SaveChildProgram
{
    public const string Verb = "save-child";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb) return 2;
        World.CreateNew();
        DataDirectory.Override = args[1];
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        Log.Enabled = false;

        PlayerSaveData.Initialize();
        OptionsSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
        PlayerSaveData.SetUsername("ann");
        PlayerSaveData.Serialize();

        var record = new ProgressSaveData();
        SaveGameManager.PreSaveToDiskEvent += record.Serialize;
        record.Deserialize();
        Console.WriteLine("ready " + record.Count);
        while (true)
        {
            record.Advance();
            SaveGameManager.SaveToFile();
            Console.WriteLine("saved " + record.Count);
        }
    }
}

/// <summary>A counter written twice around a large filler, so a torn document cannot pass for a good one.</summary>
public sealed class ProgressSaveData() : SaveData("progress")
{
    public const int FillerLength = 256 * 1024;
    private static readonly string s_Filler = new('x', FillerLength);

    public int Count { get; private set; }

    public void Advance()
    {
        Count++;
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        json["count"] = Count;
        json["filler"] = s_Filler;
        json["count_again"] = Count;
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        Count = json["count"].AsInt;
        return true;
    }
}
