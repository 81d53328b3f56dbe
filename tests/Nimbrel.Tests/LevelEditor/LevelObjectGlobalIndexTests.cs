/*
 * Imports two sectors whose objects share one recording template and compares the indices passed
 * to its check. Import reaches Recorder.CheckJSON once per listed object, and the list it fills
 * shows both the order of the checks and the numbering across sectors.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>An object's own check gets its global index, the one other objects link to it by.</summary>
public class LevelObjectGlobalIndexTests
{
    private sealed class Recorder : LevelMakerObject
    {
        public readonly List<int> Checked = new();

        public override bool CheckJSON(Protocol.Json.JsonNode levelObjectData, int levelObjectID, int maxSectorID, int maxNodeID, int maxLevelObjectID,
            string errorPrefix, string errorSuffix, LevelMakerSettings? levelEditorSettings, ref System.Text.StringBuilder errorStringBuilder)
        {
            // Recorded before the base check runs, so the index is kept whatever that check
            // decides. Its result is passed on unchanged, because the import must succeed for the
            // test.
            Checked.Add(levelObjectID);
            return base.CheckJSON(levelObjectData, levelObjectID, maxSectorID, maxNodeID, maxLevelObjectID, errorPrefix, errorSuffix, levelEditorSettings, ref errorStringBuilder);
        }
    }

    [Fact]
    public void The_second_sectors_first_object_is_checked_with_the_count_of_the_first_sectors()
    {
        using var g = new LevelDocumentFixture();
        var recorder = GameObject.CreateTemplate("Recorder").AddComponent<Recorder>();
        g.Settings.m_LevelMakerObjectList.m_LevelMakerObjectTabs.Add(new LevelMakerObjectEditorTabData { m_LevelObjectData = { new(recorder, Direction.Center) } });
        // The tab was just appended, so its index is the count less one, and the recorder is its
        // entry 0.
        string id = LevelMakerSettings.MakeTypeID(g.Settings.m_LevelMakerObjectList.m_LevelMakerObjectTabs.Count - 1, 0);
        string o = "{\"type_id\":\"" + id + "\"}";
        Assert.True(g.Import("[{\"name\":\"A\",\"nodes\":[{\"type_id\":\"0000\"}],\"levelobjects\":[" + o + "," + o + "]},"
            + "{\"name\":\"B\",\"nodes\":[{\"type_id\":\"0000\"}],\"levelobjects\":[" + o + "]}]"));
        // Sector A holds two objects, checked as 0 and 1. B's only object has local index 0, and
        // adding A's two gives 2; numbering that restarted per sector would give 0, 1, 0.
        Assert.Equal(new[] { 0, 1, 2 }, recorder.Checked); // the check runs on the catalogue template
    }
}
