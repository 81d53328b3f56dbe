/*
 * Tests three pluggable UI behaviours: a menu button that picks its page from the account state,
 * an audio toggle and a player data label. The first two are called directly, without a screen;
 * the label runs inside a UILabel on a fixture page. Player data and options are static, so the
 * constructor and Dispose both put them back to a known state.
 */
using Engine.Audio;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Tests.UI;

public sealed class BehaviourTests : IDisposable
{
    public BehaviourTests()
    {
        _ = new HeadlessHost();
        PlayerSaveData.Reset();
        OptionsSaveData.SetMusicVolume(1f);
    }

    public void Dispose()
    {
        PlayerSaveData.Reset();
        OptionsSaveData.SetMusicVolume(1f);
    }

    /// <summary>
    /// The second row shows that a dummy account without the verified flag is unclaimed; with the
    /// flag, the first row gives the completed page instead.
    /// </summary>
    [Theory]
    [InlineData(@"{""type"":""dummy"",""verified"":true}", "Completed")]   // verification is tested first
    [InlineData(@"{""type"":""dummy""}", "Unclaimed")]
    [InlineData(@"{""type"":""default"",""verified"":false}", "Unverified")]
    [InlineData(null, "Unverified")]
    public void The_account_state_picks_the_page(string? playerData, string page)
    {
        // For the null row nothing is set, so the player data stays as Reset left it in the
        // constructor.
        if (playerData != null) PlayerSaveData.SetPlayerData(JsonNode.Parse(playerData, out _));
        var opened = new List<string>();
        var channel = new EventChannel<string>();
        channel.Add(opened.Add);
        var behaviour = new UIOpenMenuButtonBehaviour
        {
            m_Conditional = true,
            m_AccountIsCompleted = "Completed",
            m_AccountIsUnclaimed = "Unclaimed",
            m_AccountIsUnverified = "Unverified",
            m_OnClickEvent = channel,
        };
        behaviour.OnComponentInteraction();
        // With the condition off the account state no longer matters, and the same channel
        // receives m_MenuToOpen.
        behaviour.m_Conditional = false;
        behaviour.m_MenuToOpen = "Plain";
        behaviour.OnComponentInteraction();
        Assert.Equal(new[] { page, "Plain" }, opened);
    }

    /// <summary>
    /// -12 dB itself already counts as on. Switching off writes -80 dB and records exactly 0, not
    /// the 0.0001 that -80 dB converts to; switching on writes 0 dB, which is a linear level of 1.
    /// </summary>
    [Theory]
    [InlineData(-12f, true, -80f, 0f)]
    [InlineData(-13f, false, 0f, 1f)]
    public void The_audio_toggle_reads_on_above_minus_12_dB_and_records_a_linear_level(float db, bool on, float newDb, float recorded)
    {
        var mixer = new AudioMixer();
        mixer.AddGroup("Music", mixer.Master);
        mixer.SetFloat("Music_Volume", db);
        var toggle = new UIAudioToggleBehaviour
        {
            m_audioToggleType = UIAudioToggleBehaviour.AudioType.Music,
            m_AudioMixer = mixer,
            m_AudioMixerParameter = "Music_Volume",
        };
        // Read before the interaction, which overwrites the mixer parameter that the state comes
        // from.
        Assert.Equal(on, toggle.Init_ToggleState());
        toggle.OnComponentInteraction();
        Assert.True(mixer.GetFloat("Music_Volume", out float now));
        Assert.Equal(newDb, now);
        Assert.Equal(recorded, OptionsSaveData.MusicVolume);
    }

    [Fact]
    public void A_region_label_for_an_unknown_tenant_reads_unknown()
    {
        using var f = new ScreenFixture(startPage: "Profile");
        var row = new VisualElement { Name = "VE_Region" };
        row.Add(new Label { Name = "LA_Content", Text = "authored" });
        f.AddPage("Profile", row);
        var screen = f.AddScreen<UIController>("Profile", "Profile");
        // The catalog is empty and the player data was reset, so there is no region to find. Had
        // the label not been written at all, it would still read "authored".
        f.AddWidget<UILabel>(screen, "VE_Region", w => w.m_ComponentBehaviour = new UIPlayerDataLabelBehaviour
        {
            m_LabelType = UIPlayerDataLabelBehaviour.PlayerDataLabelEnum.Region,
            m_LanguagesAndRegions = new LanguagesAndRegions(),
        });
        f.Start();
        Assert.Equal("unknown", row.Q<Label>("LA_Content")!.Text);
    }
}
