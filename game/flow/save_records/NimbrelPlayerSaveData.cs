/*
 * Answers questions about the logged-in account by reading PlayerSaveData.PlayerData afresh at
 * each call, so the account getters cache nothing. Key lookups go through Entry, which turns
 * absent data into a missing node, and usually Present, which also rejects JSON null; a failed
 * check ends in false, empty text, 0 or null. The teacher methods form a chain: the class list,
 * then one class by index, then a field of that class. Separate from the account data, the
 * first-session flag and the classquest play data are writable state held per world.
 */
using System.Globalization;
using System.Text;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The game's read-only view of the account details the backend returned at login.</summary>
public static class NimbrelPlayerSaveData
{
    public sealed class CurrentClassquestPlayData
    {
        public int ClassIndex;
        public int StudentCount;
        public bool IsPracticing;
    }

    // Per world, like the other managers' state: one test's practising must not leak into another's.
    private sealed class State
    {
        public bool IsFirstPlaySession;
        public readonly CurrentClassquestPlayData CurrentClassquestPlayData = new();
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static bool s_IsFirstPlaySession { get => s_State.Value.IsFirstPlaySession; set => s_State.Value.IsFirstPlaySession = value; }
    public static CurrentClassquestPlayData s_CurrentClassquestPlayData => s_State.Value.CurrentClassquestPlayData;

    /// <summary>
    /// Gives the missing node instead of null when there is no data or it is not an object, so
    /// callers can test or chain the result without a null check.
    /// </summary>
    private static JsonNode Entry(string key)
    {
        var data = PlayerSaveData.PlayerData;
        return data == null || !data.IsObject ? JsonNode.Missing : data[key];
    }

    private static bool Present(string key) => Entry(key) is { IsMissing: false, IsNull: false };

    private static bool Bool(string key) => Present(key) && Entry(key).AsBool;

    /// <summary>
    /// Tests for the key itself rather than through Present, so "default" stands for no data or no
    /// "type" key.
    /// </summary>
    public static string UserType => PlayerSaveData.PlayerData is { IsObject: true } d && d.ContainsKey("type") ? d["type"].AsString : "default";

    public static bool IsDummy => UserType == "dummy";

    public static bool EmailIsVerified => Bool("verified");

    public static string Username => PlayerSaveData.Username;

    public static bool HasResidence => Present("residence") && Entry("residence").AsString.Length > 0;

    public static string Residence => HasResidence ? Entry("residence").AsString : "";

    public static bool RecieveNewsLetter => Bool("receive_newsletter");

    /// <summary>The server's clock; the device's local time when absent or not a date.</summary>
    // The device's clock is the stated fallback for the server's; it is shown, never used for game logic.
#pragma warning disable RS0030
    public static DateTime DateTimeNow
    {
        get
        {
            if (!Present("datetimenow")) return DateTime.Now;
            // The invariant culture keeps the parse independent of the device's language. With
            // DateTimeStyles.None a text carrying an offset is converted to local time, while one
            // without keeps its clock value unconverted.
            if (DateTime.TryParse(Entry("datetimenow").AsString, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return t;
            Log.Warning("The server time \"datetimenow\" is not a date; using the local time.");
            return DateTime.Now;
        }
    }
#pragma warning restore RS0030

    public static bool HasEmail => Present("email") && Entry("email").AsString.Length > 0;

    public static string Email => HasEmail ? Entry("email").AsString : "";

    public static bool HasScheduledRewards
    {
        get
        {
            if (!Present("scheduled_rewards")) return false;
            var n = Entry("scheduled_rewards");
            // The rewards may come as text or as JSON, so both forms are checked: empty text, the
            // text "[]" and an empty array all count as none.
            if (n.IsString) return n.AsString.Length > 0 && n.AsString != "[]";
            return n.ToString() != "[]";
        }
    }

    public static JsonNode? ScheduledRewards => HasScheduledRewards ? Entry("scheduled_rewards") : null;

    public static bool IsTeacher() => Bool("is_teacher");

    public static string TotalPoints() => Present("xp") ? Entry("xp").AsString : "";

    /// <summary>
    /// A class counts as joined when its name is not empty; the class name and size below depend on
    /// this, so a nameless class gives null and 0.
    /// </summary>
    public static bool HasJoinedClass => Present("class") && Entry("class")["name"].AsString.Length > 0;

    public static string? PlayerClassName => HasJoinedClass ? Entry("class")["name"].AsString : null;

    public static int PlayerClassSize => HasJoinedClass ? Entry("class")["user_count"].AsInt : 0;

    /// <summary>
    /// The teacher flag gates the whole chain below: without it the class list is null even if
    /// "classes" is present, and so is each class taken from it.
    /// </summary>
    public static JsonNode? GetTeacherClassesData() => IsTeacher() && Present("classes") ? Entry("classes") : null;

    public static JsonNode? GetTeacherClassData(int classIndex)
    {
        var c = GetTeacherClassesData();
        // With two classes, indices 0 and 1 give a class, while -1 and 2 give null, so callers may
        // pass an unchecked index.
        return c == null || classIndex < 0 || classIndex >= c.Count ? null : c[classIndex];
    }

    public static int GetTeacherClassSize(int classIndex) => GetTeacherClassData(classIndex)?["user_count"].AsInt ?? 0;

    /// <summary>
    /// Existing turns a missing or JSON null field into a C# null, so callers have one case to
    /// test.
    /// </summary>
    public static JsonNode? GetTeacherClassMembers(int classIndex) => Existing(GetTeacherClassData(classIndex)?["class_users"]);

    public static JsonNode? GetTeacherClassID(int classIndex) => Existing(GetTeacherClassData(classIndex)?["class_id"]);

    /// <summary>The class code in groups of three joined by "-".</summary>
    public static JsonNode? GetTeacherClassCode(int classIndex)
    {
        var code = Existing(GetTeacherClassData(classIndex)?["class_code"]);
        if (code == null) return null;
        return GroupClassCode(code.AsString);
    }

    public static string GroupClassCode(string code)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < code.Length; i++)
        {
            // The dash goes in before a character that starts a new group, so none leads or
            // trails: "ABCDEFG" gives "ABC-DEF-G" and "ABCDEF" gives "ABC-DEF".
            if (i > 0 && i % 3 == 0) sb.Append('-');
            sb.Append(code[i]);
        }
        return sb.ToString();
    }

    private static JsonNode? Existing(JsonNode? n) => n is { IsMissing: false, IsNull: false } ? n : null;
}
