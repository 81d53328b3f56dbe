/*
 * Builds an AudioMixer from a JSON settings file. Load finds and parses the file, then hands it to
 * FromJson, which creates the mixer around its first group and adds the rest in document order.
 */
using Engine.Runtime;
using Protocol.Json;
using Protocol.Platform;

namespace Engine.Audio;

/// <summary>Builds a mixer from content/settings/&lt;name&gt;.json: {"name", "groups": [{"name", "parent"}]}.</summary>
public static class AudioMixerLoader
{
    public static AudioMixer FromJson(JsonNode json)
    {
        var groups = json["groups"];
        // The first entry only names the master, and its "parent" is not read, so the loop starts
        // at 1.
        string master = groups.Count > 0 ? groups[0]["name"].AsString : "Master";
        var mixer = new AudioMixer(json["name"].IsMissing ? "Mixer" : json["name"].AsString, string.IsNullOrEmpty(master) ? "Master" : master);
        for (int i = 1; i < groups.Count; i++)
        {
            string name = groups[i]["name"].AsString;
            // Volume parameters are keyed by group name, so two groups with one name would share a
            // volume.
            if (string.IsNullOrEmpty(name) || mixer.FindGroup(name) != null) { Log.Warning($"Mixer group {i} has no name or a duplicate name; skipped."); continue; }
            // Finds only groups already added: a parent listed after its child is missed, and the
            // child goes under the master.
            var parent = mixer.FindGroup(groups[i]["parent"].AsString) ?? mixer.Master;
            mixer.AddGroup(name, parent);
        }
        return mixer;
    }

    /// <summary>The mixer of a settings file; a mixer with only its master group when the file is missing or bad.</summary>
    public static AudioMixer Load(string settingsName = "mixer")
    {
        string? path = ContentDirectory.Resolve(Path.Combine("settings", settingsName + ".json"));
        var json = path != null && File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) : null;
        if (json == null)
        {
            Log.Warning($"Mixer settings '{settingsName}' could not be read; using a plain master group.");
            return new AudioMixer();
        }
        return FromJson(json);
    }
}
