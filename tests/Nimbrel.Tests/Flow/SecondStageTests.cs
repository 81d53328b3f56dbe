/*
 * Runs InitializeDirector and InitializeOfflineSystems on one object, fed with connect data set by
 * hand, and checks that progress starts only once the region and language pictures are there. It
 * also checks that daily missions are tracked from the first frame until the object is destroyed.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Tests.Flow;

public class SecondStageTests
{
    [Fact]
    public void The_splash_waits_for_the_region_and_language_pictures_before_81_and_the_daily_missions_track_while_the_scene_lives()
    {
        var host = new HeadlessHost();
        // The connect data is static, so it is put back in the finally block for the tests that
        // follow.
        var saved = InitialConnectToNimbrel.s_ConnectData;
        InitialConnectToNimbrel.s_ConnectData = JsonNode.Parse(
            "{\"regions\":[{\"id\":\"utrecht\",\"name\":\"Utrecht\"},{\"id\":\"gelderland\",\"name\":\"Gelderland\"}],\"languages\":{\"nl\":{\"native\":\"Nederlands\"},\"en\":{\"native\":\"English\"}}}");
        try
        {
            var go = new GameObject("InitializeDirector");
            var offline = go.AddComponent<InitializeOfflineSystems>();
            var missions = new Nimbrel.Progression.MissionListDefinition();
            offline.m_AllDailyMissions = missions;
            var director = go.AddComponent<InitializeDirector>();
            director.m_InitializeOfflineSystems = offline;
            var catalog = Nimbrel.UI.LanguagesAndRegions.LoadDefault();
            director.m_LanguagesAndRegions = catalog;

            host.Step();
            Assert.True(missions.IsTracking);
            Assert.True(catalog.IsDownloadingAssets);
            // After one frame the download is running and no progress has been reported, so 81 can
            // only come later.
            Assert.Empty(director.ProgressSteps);
            Assert.True(host.StepUntil(() => director.IsFinished, maxFrames: 60));
            Assert.Equal(new[] { "utrecht", "gelderland" }, catalog.Regions.Select(r => r.Id));
            Assert.Equal(2, catalog.Languages.Count);
            Assert.All(catalog.Regions, r => Assert.NotNull(r.m_Sprite));
            Assert.Equal(81f, director.ProgressSteps[0]);

            // DestroyNow must end the tracking directly; no frame is stepped before the check.
            GameObject.DestroyNow(go);
            Assert.False(missions.IsTracking);
        }
        finally { InitialConnectToNimbrel.s_ConnectData = saved; }
    }
}
