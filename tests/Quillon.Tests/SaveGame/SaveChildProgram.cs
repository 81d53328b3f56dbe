using System.Globalization;
using Engine.Runtime;
using Protocol.Platform;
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
