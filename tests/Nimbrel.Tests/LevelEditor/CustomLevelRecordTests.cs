/*
 * Feeds canned reply texts straight to the handlers of CustomLevelData and CustomLevelSaveData, so
 * the parsing rules are checked without sending a request. CustomLevelData covers the upload
 * reply, the level reply and the metadata; CustomLevelSaveData covers one player's rating,
 * favourite and report state with its dirty flag. xUnit builds the class anew for each case, so
 * each has its own headless world, which Dispose quits.
 */
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.WebAPI;
using static Nimbrel.LevelEditor.CustomLevelSaveData;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The community level records' reading of replies and metadata (canned replies).</summary>
public sealed class CustomLevelRecordTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.World.Quit();

    /// <summary>
    /// The status is 200 in every case, so differences in outcome come from the body alone.
    /// </summary>
    private static WebAPI.WebCommunicationResult Reply(string text) => new(text, 200);

    /// <summary>
    /// Success needs both error 0 and a code. A refusal hands on its code array as JSON text, while
    /// an empty or unparsable body still calls back, with false and an empty string.
    /// </summary>
    [Theory]
    [InlineData("""{"error":301,"code":["LEVELEDITOR_POPUP_MAXLEVELS_REACHED_TEXT"]}""", false, """["LEVELEDITOR_POPUP_MAXLEVELS_REACHED_TEXT"]""")]
    [InlineData("""{"error":0}""", false, "")]
    [InlineData("""{"error":0,"code":"ACD-EFH-JKM"}""", true, "ACD-EFH-JKM")]
    [InlineData("", false, "")]
    [InlineData("not json", false, "")]
    public void An_upload_reply_calls_back_once(string reply, bool success, string code)
    {
        var record = new CustomLevelData { m_Editing = false };
        var calls = new List<(bool, string)>();
        record.OnSaveReply(Reply(reply), (ok, text) => calls.Add((ok, text)));
        // Comparing the whole list also catches a second callback, not just a wrong one.
        Assert.Equal(new[] { (success, code) }, calls);
        Assert.Equal(success, record.m_Editing);
    }

    [Fact]
    public void A_level_reply_without_sectors_gives_none_and_forgets_the_kept_document()
    {
        // The record starts with a kept document, so the null SectorData below shows that the
        // reply cleared it.
        var record = new CustomLevelData { m_Code = "ACD-EFH-JKM", m_SectorData = JsonNode.NewArray() };
        // A non-null start value makes the first null check prove that the callback ran and
        // delivered null.
        JsonNode? got = JsonNode.NewObject();
        record.OnLoadReply(Reply("""{"error":0,"metadata":{"code":"ACD-EFH-JKM"}}"""), d => got = d);
        Assert.Null(got);
        Assert.Null(record.SectorData);
        record.OnLoadReply(Reply("""{"error":4}"""), d => got = d);
        Assert.Null(got);
    }

    [Fact]
    public void Metadata_is_taken_key_by_key_with_its_json_kind()
    {
        // The address and the tenant "7" set here reappear in both avatar URLs below, so this must
        // come before they are read.
        WebEnvironment.Initialize("http://127.0.0.1:5000", "7");
        var record = new CustomLevelData { m_LevelName = "oud" };
        // Metadata must be a JSON object; an array is refused with false.
        Assert.False(record.LoadMetaDataFromJSON(JsonNode.Parse("[1]")));
        // Three values have the wrong JSON kind: name is a number, public is a number and theme is
        // a string. Each is passed over by itself, so the name stays "oud", Public stays false and
        // the theme stays 0, while the other keys are still taken.
        Assert.True(record.LoadMetaDataFromJSON(JsonNode.Parse("""
            {"code":"ACD-EFH-JKM","name":5,"public":2,"theme":"3","creator_name":"Ans","creator_id":12,"play_count":10,
             "clear_count":3,"create_timestamp":"2026-03-04 05:06:07","best_playdata":{"username":"Bob","user_id":4,"action_count":7,"time":61500},
             "user_data":{"completed":true,"favorited":true,"rating":2,"report":5}}
            """)));
        Assert.Equal(("ACD-EFH-JKM", "oud", false, 0), (record.Code, record.LevelName, record.Public, record.LevelTheme));
        Assert.Equal((10, 3, new DateTime(2026, 3, 4, 5, 6, 7)), (record.PlayCount, record.ClearCount, record.CreationTimestamp));
        Assert.Equal(("Bob", 7, 61500L, false), (record.BestPlayData!.Username, record.BestPlayData.ActionCount, record.BestPlayData.TimeInMS, record.BestPlayData.IsEmpty));
        Assert.Equal("http://127.0.0.1:5000//storage/tenant7/public/images/users/12.png", record.AvatarUrl);
        Assert.Equal("http://127.0.0.1:5000//storage/tenant7/public/images/users/4.png", record.BestPlayData.AvatarUrl);
        var mine = record.GetCustomLevelSaveData();
        // Report 5 is binary 101, which reads as Reason1 together with Reason3.
        Assert.Equal((true, true, RatingType.Smart, ReportType.Reason1 | ReportType.Reason3), (mine.IsCompleted, mine.IsFavorited, mine.Rating, mine.Report));
        Assert.True(record.IsCompleted());
        // State that came from the server is not a local change, so loading it leaves nothing to
        // save.
        Assert.False(mine.IsDirty);
    }

    [Fact]
    public void Report_bits_raise_their_event_only_on_a_change()
    {
        var data = new CustomLevelSaveData("ACD-EFH-JKM");
        var seen = new List<ReportType>();
        data.ReportChangedEvent += r => seen.Add(r);
        Assert.True(data.HasReport(ReportType.None));
        data.AddReport(ReportType.Reason1);
        data.AddReport(ReportType.Reason1);
        // Only Reason1 is set, so removing the pair changes nothing: no event is raised and
        // Reason1 stays. With the repeated add also silent, the list holds a single entry.
        data.RemoveReport(ReportType.Reason1 | ReportType.Reason2);
        Assert.Equal(new[] { ReportType.Reason1 }, seen);
        Assert.True(data.HasReport(ReportType.Reason1));
        data.RemoveReport(ReportType.Reason1);
        Assert.Equal(ReportType.None, data.Report);
    }

    /// <summary>
    /// An accepted save needs only error 0, without the code an upload reply must carry. Other
    /// bodies keep the flag, so the change still counts as unsaved.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("not json", true)]
    [InlineData("""{"error":3}""", true)]
    [InlineData("""{"error":0}""", false)]
    public void Only_an_accepted_save_clears_the_dirty_flag(string reply, bool stillDirty)
    {
        var data = new CustomLevelSaveData("ACD-EFH-JKM");
        data.SetFavorite(true);
        Assert.True(data.IsDirty);
        data.OnSaveReply(Reply(reply));
        Assert.Equal(stillDirty, data.IsDirty);
    }
}
