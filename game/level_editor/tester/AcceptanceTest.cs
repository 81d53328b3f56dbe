using System.Globalization;
using System.Text.RegularExpressions;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.LevelEditor;

/// <summary>
/// One recorded test of a level: the player's actions in order, each naming the object clicked by its scene name
/// within its sector. The lists live in definitions/acceptance_tests/&lt;level id&gt;.json and are replayed by the bot.
/// </summary>
public class AcceptanceTest
{
    public const string c_Folder = "definitions/acceptance_tests";

    public sealed class AcceptanceTestAction
    {
        public enum Type { Move = 0, Use = 1, EventClick = 2 }

        public Type ActionType;
        public string ObjectTransformName = "";
        public string SectorName = "";
        public GameObject? ClickedObject;
        public bool m_RunAtRegularSpeed;

        // Parts are joined by a bare "/"; tile names hold a spaced one, "Tile (4 / 0)".
        private static readonly Regex s_PathSeparator = new("(?<! )/(?! )", RegexOptions.CultureInvariant);

        /// <summary>
        /// Finds the clicked object: under the sector object of that name, the path's first part is a direct child
        /// (a tile renamed after what stands on it, "Tile (4 / 0) - Switch", still answers to "Tile (4 / 0)"), each
        /// further part a child of the one before.
        /// </summary>
        public bool Resolve()
        {
            ClickedObject = null;
            var sector = GameObject.Find(SectorName);
            if (sector == null) return false;
            var current = sector.Transform;
            bool first = true;
            foreach (string part in s_PathSeparator.Split(ObjectTransformName))
            {
                Transform? next = null;
                foreach (var child in current.Children)
                {
                    string name = child.GameObject.Name;
                    if (name == part || (first && name.StartsWith(part + " - ", StringComparison.Ordinal)))
                    {
                        next = child;
                        break;
                    }
                }
                if (next == null) return false;
                current = next;
                first = false;
            }
            ClickedObject = current.GameObject;
            return true;
        }
    }

    public string m_DateTime = "";
    public string RecordingScene = "";
    public List<AcceptanceTestAction> m_AcceptanceActions = new();

    /// <summary>Level codes (community seed levels) whose runs this list also replays.</summary>
    public List<string> m_LevelCodes = new();

    public string DateTime => m_DateTime;

    public List<AcceptanceTestAction> GetAcceptanceActions() => m_AcceptanceActions;

    public void AddAcceptanceAction(AcceptanceTestAction action)
    {
        m_AcceptanceActions.Add(action);
        // Recording is an author's tool; the stamp is the author's local time, as they read it.
        m_DateTime = System.DateTime.UtcNow.ToLocalTime().ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The recorded list of a level by its id, none (with an error for a faulty file) when there is none.</summary>
    public static AcceptanceTest? Load(string levelID)
    {
        if (!DataDirectory.IsValidName(levelID)) return null;
        string? file = ContentDirectory.Resolve(c_Folder + "/" + levelID + ".json");
        return file == null || !File.Exists(file) ? null : Read(file);
    }

    /// <summary>The list of a level: by its id, else the list that names its code.</summary>
    public static AcceptanceTest? Find(string levelID, string? code)
    {
        var test = Load(levelID);
        if (test != null || string.IsNullOrEmpty(code)) return test;
        string? folder = ContentDirectory.Resolve(c_Folder);
        if (folder == null || !Directory.Exists(folder)) return null;
        foreach (string file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var candidate = Read(file);
            if (candidate != null && candidate.m_LevelCodes.Contains(code, StringComparer.OrdinalIgnoreCase)) return candidate;
        }
        return null;
    }

    public static AcceptanceTest? Read(string file)
    {
        JsonNode? json;
        JsonParseError? error = null;
        try { json = JsonNode.Parse(File.ReadAllText(file), out error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { json = null; }
        if (json == null || !json.IsObject)
        {
            Log.Error("Acceptance test " + file + " is not a JSON object" + (error == null ? "" : ": " + error) + ".");
            return null;
        }
        var test = new AcceptanceTest
        {
            m_DateTime = json["date_time"].IsString ? json["date_time"].AsString : "",
            RecordingScene = json["recording_scene"].IsString ? json["recording_scene"].AsString : "",
        };
        foreach (var code in json["level_codes"]) if (code.IsString) test.m_LevelCodes.Add(code.AsString);
        int index = 0;
        foreach (var entry in json["acceptance_actions"])
        {
            if (!entry.IsObject || !Enum.TryParse(entry["action_type"].IsString ? entry["action_type"].AsString : "", false, out AcceptanceTestAction.Type type)
                || !Enum.IsDefined(type) || !entry["object_transform_name"].IsString || !entry["sector_name"].IsString)
            {
                Log.Error("Acceptance test " + file + ": action " + index + " needs an action_type (Move, Use or EventClick), an object_transform_name and a sector_name.");
                return null;
            }
            test.m_AcceptanceActions.Add(new AcceptanceTestAction
            {
                ActionType = type,
                ObjectTransformName = entry["object_transform_name"].AsString,
                SectorName = entry["sector_name"].AsString,
                m_RunAtRegularSpeed = entry["run_at_regular_speed"].IsBool && entry["run_at_regular_speed"].AsBool,
            });
            index++;
        }
        return test;
    }
}
