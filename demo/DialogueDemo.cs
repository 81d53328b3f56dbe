using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Demo;

/// <summary>
/// A short community level with a password tip post (item 0303) one step east of the start: stepping onto it
/// starts its dialogue, which the dialogue canvases show; the exit is two steps further.
/// </summary>
public static class DialogueDemo
{
    public const string Key = "dialogue-demo";

    public const string Document = """
        [{"name": "Sector 1", "nodes": [
          {"type_id": "0000", "neighbours": [-1, 1, -1, -1], "levelobjects": [{"levelobject_id": 0, "direction": 4}]},
          {"type_id": "0000", "position": [4, 0, 0], "neighbours": [-1, 2, -1, 0], "levelobjects": [{"levelobject_id": 2, "direction": 4}]},
          {"type_id": "0000", "position": [8, 0, 0], "neighbours": [-1, 3, -1, 1]},
          {"type_id": "0000", "position": [12, 0, 0], "neighbours": [-1, -1, -1, 2], "levelobjects": [{"levelobject_id": 1, "direction": 4}]}],
         "levelobjects": [
          {"type_id": "0000", "ObjectInfo": {}, "node_id": 0, "direction": 1, "linked_sectors": [0]},
          {"type_id": "0001", "ObjectInfo": {"colorI": 0}},
          {"type_id": "0303", "ObjectInfo": {}}]}]
        """;

    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        LevelScene.BuildFromDocument(scene, Key, JsonNode.Parse(Document));
        var ui = GameObject.FindObjectOfType<DialogueUI>();
        if (ui != null) DialogueCanvas.WireSkipCheat(new GameObject("Cheats").AddComponent<CheatsManager>(), ui);
    }
}
