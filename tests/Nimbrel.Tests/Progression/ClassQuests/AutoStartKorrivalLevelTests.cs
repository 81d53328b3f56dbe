/*
 * Checks that the auto-start component, run for a few frames without a partner session, clears the
 * remembered session id and leaves the scene manager idle.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Progression;

namespace Nimbrel.Tests.Progression.ClassQuests;

public sealed class AutoStartKorrivalLevelTests
{
    [Fact]
    public void Without_a_partner_session_the_seen_id_becomes_empty_and_no_level_starts()
    {
        var host = new HeadlessHost();
        // An older id is stored first, so the empty text read back must have been written during
        // the run.
        Preferences.SetString(AutoStartKorrivalLevel.c_SessionKey, "old-session");
        var scenes = new GameObject("Global").AddComponent<Nimbrel.Flow.GameSceneManager>();
        new GameObject("Auto start").AddComponent<AutoStartKorrivalLevel>();
        host.Step(3);
        Assert.Equal("", Preferences.GetString(AutoStartKorrivalLevel.c_SessionKey, AutoStartKorrivalLevel.c_NoSessionSeen));
        Assert.Null(scenes.CurrentLevel);
        Assert.False(scenes.SceneLoader!.IsLoadingAScene);
    }
}
