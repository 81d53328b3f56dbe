/*
 * Compares the music heard in the main menu before a level with what is heard after leaving it.
 * Audible takes a snapshot per track, in which a track counts only if it is playing a clip and its
 * mixer group is above 0.01; a source without a group counts as silent. In between, the test
 * starts a second track in the level, so there is extra music that has to stop.
 */
using Engine.Assets;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Quillon.General;

namespace Nimbrel.App.Tests.Flow;

/// <summary>What plays once a level is left for the menus.</summary>
public sealed class LevelMusicRoadTests() : GameRoadTest("nimbrel-music-")
{
    /// <summary>The clip each track plays audibly (its mixer group above silence), none for a silent track.</summary>
    private static Dictionary<AudioTrackSettings.TrackID, string?> Audible() => AudioLoopManager.Instance!.m_AudioLoops.ToDictionary(l => l.ID,
        l => l.AudioSource is { IsPlaying: true, Clip: { } clip } source && (source.OutputAudioMixerGroup?.GetLinearVolume() ?? 0f) > 0.01f ? clip.Name : null);

    /// <summary>
    /// False leaves through the in-game quit confirmation; true wins the level by cheat and leaves
    /// from the level-complete screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_left_for_the_main_menu_takes_its_music_along_and_the_menu_plays_its_own(bool finished)
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the title page was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.StepSeconds(3f);
        var menuMusic = Audible();
        // Guards the final comparison, which two wholly silent snapshots would also pass.
        Assert.NotNull(menuMusic[AudioTrackSettings.TrackID.DEFAULT]);

        PlayFromTheMenu(host, "c1_l1");
        // What a story's speaker or cut-scene does: tension music on a second track.
        AudioLoopManager.Instance!.ChangeAudioLoops(new[]
        {
            AudioTrackSettings.Play(AudioTrackSettings.TrackID.TRACK_1, Definitions.Get<AudioLoopTypeDefinition>("music_tension")!, AudioLoopManager.FadeInMode.CROSSFADE, 1f),
        });
        host.StepSeconds(3f);
        // Shows that the extra track was really audible, so its absence later means that leaving
        // the level ended it.
        Assert.Equal("music_tension", Audible()[AudioTrackSettings.TrackID.TRACK_1]);

        if (finished)
        {
            LevelDirector.Instance!.OnEventEndLevelWithPlayerVictoryCheat();
            var complete = Find<LevelCompleteUIController>();
            Assert.True(host.StepUntil(() => complete.IsActivated, maxRealSeconds: 30), "the level-complete screen did not open");
            complete.OnMainMenuButton();
        }
        else Find<InGameQuitButtonUI>().OnConfirmQuit();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, maxRealSeconds: 30), "the main menu did not come back");
        // Fades need game time to finish; a snapshot taken at once could still catch the level's
        // tracks above the threshold.
        host.StepSeconds(4f);
        Assert.Equal(menuMusic, Audible());
    }
}
