/*
 * Tests the read-only views over the player data, which is held in static state. Each case sets a
 * JSON node, or null, through PlayerSaveData and reads it back through NimbrelPlayerSaveData.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Flow;

public class PlayerDataViewTests
{
    public PlayerDataViewTests() => World.CreateNew();

    [Fact]
    public void Without_player_data_every_view_has_its_default()
    {
        PlayerSaveData.SetPlayerData(null);
        Assert.False(NimbrelPlayerSaveData.IsDummy);
        Assert.False(NimbrelPlayerSaveData.IsTeacher());
        Assert.False(NimbrelPlayerSaveData.HasJoinedClass);
        Assert.Equal(0, NimbrelPlayerSaveData.PlayerClassSize);
        Assert.Equal("", NimbrelPlayerSaveData.Email);
        Assert.Null(NimbrelPlayerSaveData.GetTeacherClassesData());
    }

    [Fact]
    public void Teachers_see_their_classes_with_grouped_codes_and_others_see_none()
    {
        // The class is present but has an empty name, which counts as not joined, and an empty
        // reward list counts as none. The user count is text and still reads as 21.
        PlayerSaveData.SetPlayerData(JsonNode.Parse("{\"type\":\"dummy\",\"is_teacher\":true,\"class\":{\"name\":\"\"},\"scheduled_rewards\":[],\"classes\":[{\"class_code\":\"ABCDEFGHI\",\"user_count\":\"21\"}]}"));
        Assert.True(NimbrelPlayerSaveData.IsDummy);
        Assert.False(NimbrelPlayerSaveData.HasJoinedClass);
        Assert.Null(NimbrelPlayerSaveData.PlayerClassName);
        Assert.False(NimbrelPlayerSaveData.HasScheduledRewards);
        Assert.Equal("ABC-DEF-GHI", NimbrelPlayerSaveData.GetTeacherClassCode(0)!.AsString);
        Assert.Equal(21, NimbrelPlayerSaveData.GetTeacherClassSize(0));
        Assert.Equal("ABC-DE", NimbrelPlayerSaveData.GroupClassCode("ABCDE"));
        // A class is listed but is_teacher is absent, so no code is given. The unreadable date
        // falls back to the current time, compared with a minute's tolerance.
        PlayerSaveData.SetPlayerData(JsonNode.Parse("{\"classes\":[{\"class_code\":\"X\"}],\"datetimenow\":\"not a date\"}"));
        Assert.Null(NimbrelPlayerSaveData.GetTeacherClassCode(0));
        Assert.True((DateTime.Now - NimbrelPlayerSaveData.DateTimeNow).Duration() < TimeSpan.FromMinutes(1));
        // Clears the static data so that it does not reach the next test.
        PlayerSaveData.SetPlayerData(null);
    }
}
