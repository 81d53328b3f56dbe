/*
 * Checks how the quality manager follows the frame rate, and how the logger colours its text. Two
 * tests feed frame times straight into AdaptQualityToFrameRate to control the exact frame count;
 * the third lets the host run the component, so that the stored option takes part. The quality
 * level is static state, read back through QualitySettings.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Analytics;

public class QualityTests
{
    [Fact]
    public void At_25_fps_the_level_steps_down_every_5_seconds_to_the_lowest()
    {
        _ = new HeadlessHost();
        var quality = new GameObject("quality").AddComponent<QualitySettingsManager>();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        // 125 frames of 0.04 s make about 5 s and leave the level alone; the 126th changes it.
        for (int i = 0; i < 125; i++) quality.AdaptQualityToFrameRate(1f / 25f);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        quality.AdaptQualityToFrameRate(1f / 25f);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // Another full 126 frames are needed, so the time gathered starts again from zero after a
        // step.
        for (int i = 0; i < 126; i++) quality.AdaptQualityToFrameRate(1f / 25f);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        for (int i = 0; i < 300; i++) quality.AdaptQualityToFrameRate(1f / 25f);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0f, quality.m_FPSTooLow);
        Assert.False(QualitySettings.EdgeLines);
        Assert.Equal(0, QualitySettings.AntiAliasing);
    }

    [Fact]
    public void Alternating_frames_and_a_fast_highest_level_change_nothing()
    {
        _ = new HeadlessHost();
        var quality = new GameObject("quality").AddComponent<QualitySettingsManager>();
        QualitySettings.SetQualityLevel(1);
        // The 20 fps frames alone add up to 25 s, yet nothing changes: the slow time has to be
        // unbroken.
        for (int i = 0; i < 1000; i++) quality.AdaptQualityToFrameRate(i % 2 == 0 ? 1f / 20f : 1f / 45f);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(2);
        for (int i = 0; i < 1000; i++) quality.AdaptQualityToFrameRate(1f / 90f);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(0f, quality.m_FPSTooHigh);
    }

    [Fact]
    public void A_level_the_player_chose_is_never_touched_and_automatic_follows_at_once()
    {
        var host = new HeadlessHost(delta: 1f / 25f);
        new GameObject("quality").AddComponent<QualitySettingsManager>();
        OptionsSaveData.SetAdditionalData(QualitySettingsManager.QualityLevelKey, "2");
        // Twenty seconds at 25 fps would be enough to reach the lowest level in automatic mode.
        host.StepSeconds(20);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        OptionsSaveData.SetAdditionalData(QualitySettingsManager.QualityLevelKey, "-1");
        // With "-1" the automatic mode is back; 5.5 s has room for one step down but not two.
        host.StepSeconds(5.5f);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// The value 7 is not a defined kind and falls back to white.
    /// </summary>
    [Theory]
    [InlineData(NimbrelLogger.LogType.Default, "<color=white>hi</color>")]
    [InlineData(NimbrelLogger.LogType.Analytics, "<color=cyan>hi</color>")]
    [InlineData(NimbrelLogger.LogType.StandOut, "<color=#FF8700>hi</color>")]
    [InlineData((NimbrelLogger.LogType)7, "<color=white>hi</color>")]
    public void The_logger_colours_by_kind(NimbrelLogger.LogType type, string expected) => Assert.Equal(expected, NimbrelLogger.GetColouredText("hi", type));
}
