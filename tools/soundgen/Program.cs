/*
 * Reads the recipe list, has Synth.Render make the samples of each sound, packs them with
 * Wav.Encode and writes one file per recipe. The content folder comes from the first argument or
 * from a search. If the recipes can't be parsed, nothing is written and the exit code is 1.
 */
using Engine.Audio;
using Protocol.Json;

namespace Nimbrel.SoundGen;

/// <summary>Renders content/audio/recipes.json into content/audio/sfx and content/audio/music.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : FindContent();
        string recipes = Path.Combine(root, "audio", "recipes.json");
        var doc = JsonNode.Parse(File.ReadAllText(recipes));
        if (doc == null) { Console.Error.WriteLine($"{recipes} is not valid JSON."); return 1; }
        int count = 0;
        foreach (var recipe in doc["sounds"])
        {
            var samples = Synth.Render(recipe);
            // Every kind other than loop goes to sfx, and a file with the same name is
            // overwritten.
            string folder = recipe["kind"].AsString == "loop" ? "music" : "sfx";
            string path = Path.Combine(root, "audio", folder, recipe["name"].AsString + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Wav.Encode(samples, Synth.SampleRate));
            count++;
        }
        Console.WriteLine($"Rendered {count} sounds.");
        return 0;
    }

    private static string FindContent()
    {
        // Climbs from the current directory to the nearest folder holding content/audio, so the
        // tool also runs from a subfolder; failing that, a relative content path is used.
        var dir = new DirectoryInfo(Environment.CurrentDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "audio"))) dir = dir.Parent;
        return dir == null ? "content" : Path.Combine(dir.FullName, "content");
    }
}
