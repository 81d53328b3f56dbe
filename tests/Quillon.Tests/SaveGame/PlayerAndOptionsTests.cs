/*
 * Checks how the player and options records are stored, read back, defaulted and reported as
 * changed. Tests either set values through the static setters and read the save file, or write a
 * prepared document with StartWith and look at what the records made of it. The record state is
 * static, so a round trip needs Restart on the fixture before the second start up to prove that
 * the values came from the file. Wrong types in a document are expected to give defaults and not
 * exceptions.
 */
using System.Globalization;
using Engine.Runtime;
using Protocol.Json;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

public sealed class PlayerAndOptionsTests : IDisposable
{
    private readonly SaveFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// The document has to be in place before StartUp, because the records are filled from the file
    /// during that call.
    /// </summary>
    private void StartWith(string documentJson)
    {
        m_Fixture.WriteSaveFileAfterResolve(JsonNode.Parse(documentJson)!);
        SaveFixture.StartUp();
    }

    [Fact]
    public void Options_round_trip_through_the_file_in_their_key_order()
    {
        SaveFixture.StartUp();
        OptionsSaveData.SetLanguage(Language.en);
        OptionsSaveData.SetMasterVolume(0.5f);
        OptionsSaveData.SetMusicVolume(0.25f);
        OptionsSaveData.ToggleCheats(true);
        OptionsSaveData.SetAdditionalData("QualityLevel", "2");
        // Serialize moves the options into the document, and SaveToFile then brings the document
        // to disk.
        OptionsSaveData.Serialize();
        SaveGameManager.SaveToFile();

        JsonNode options = m_Fixture.ReadSaveFile()["options"];
        // The file holds the full set of keys in a fixed order, including the sfx and video
        // volumes that this test did not set.
        Assert.Equal(new[] { "selected_language", "musicvolume", "mastervolume", "sfxvolume", "videovolume", "cheats", "additional_data" }, options.Keys);
        // The language is stored as the number of its enum value, not as its name: en is 118.
        Assert.Equal(118, options["selected_language"].AsInt);
        // The additional data is a string that contains JSON, not a nested object.
        Assert.Equal("""{"QualityLevel":"2"}""", options["additional_data"].AsString);

        m_Fixture.Restart();
        SaveFixture.StartUp();
        Assert.Equal((Language.en, 0.5f, 0.25f, true), (OptionsSaveData.Language, OptionsSaveData.MasterVolume, OptionsSaveData.MusicVolume, OptionsSaveData.CheatsEnabled));
        Assert.Equal("2", OptionsSaveData.GetAdditionalData("QualityLevel", "-1"));
        Assert.True(OptionsSaveData.LoadedFromSave);
    }

    [Fact]
    public void An_old_save_with_the_token_in_the_player_data_is_read_and_the_next_save_holds_the_token_once()
    {
        // The same token appears twice in this document, as oauth and inside the dictionary.
        string token = new('t', 60);
        StartWith("{\"playerdata\":{\"username\":\"speler1\",\"oauth\":\"" + token + "\",\"playerdatadictionary\":{\"username\":\"speler1\",\"token\":\"" + token + "\",\"type\":\"student\"}}}");
        Assert.Equal(("speler1", token, "student"), (PlayerSaveData.Username, PlayerSaveData.OAuthToken, PlayerSaveData.UserType()));

        // Passes the player data back in as a copy, as a caller would who edits and returns it.
        // The next save must then hold the token under oauth only, with the other dictionary
        // entries such as type unchanged.
        PlayerSaveData.SetPlayerData(PlayerSaveData.PlayerData!.DeepCopy());
        PlayerSaveData.Serialize();
        SaveGameManager.SaveToFile();
        JsonNode player = m_Fixture.ReadSaveFile()["playerdata"];
        Assert.Equal(token, player["oauth"].AsString);
        Assert.False(player["playerdatadictionary"].ContainsKey("token"));
        Assert.Equal("student", player["playerdatadictionary"]["type"].AsString);
    }

    [Fact]
    public void Wrong_typed_and_missing_options_read_as_defaults()
    {
        // Set before the load on purpose: the additional_data in the document cannot be parsed,
        // and the value 3 has to survive that.
        OptionsSaveData.SetAdditionalData("QualityLevel", "3");
        StartWith("""
            {"options":{"selected_language":"en","mastervolume":"loud","sfxvolume":true,
                        "videovolume":0.5,"cheats":"yes","additional_data":"{not json"}}
            """);

        // A language given as the text "en" is not accepted, since it is stored as a number, so
        // the default nl is used.
        Assert.Equal(Language.nl, OptionsSaveData.Language);
        Assert.Equal(0f, OptionsSaveData.MasterVolume);
        // The document has no musicvolume, and a missing volume reads as 0 just like one of the
        // wrong type.
        Assert.Equal(0f, OptionsSaveData.MusicVolume);
        Assert.Equal(0f, OptionsSaveData.SFXVolume);
        Assert.Equal(0.5f, OptionsSaveData.VideoVolume);
        Assert.False(OptionsSaveData.CheatsEnabled);
        // One numeric volume is enough, here the videovolume of 0.5, even though the other entries
        // are wrong or missing.
        Assert.True(OptionsSaveData.LoadedFromSave);
        Assert.Equal("3", OptionsSaveData.GetAdditionalData("QualityLevel", "-1"));
    }

    /// <summary>
    /// Neither a flag such as cheats nor a volume written as the string "1" counts. The number 9999
    /// is no known language, so it falls back to nl.
    /// </summary>
    [Theory]
    [InlineData("""{"musicvolume":0.5}""", true)]
    [InlineData("""{"cheats":true}""", false)]
    [InlineData("""{"selected_language":9999,"mastervolume":"1"}""", false)]
    public void Loaded_from_save_only_when_a_volume_was_a_number(string options, bool loaded)
    {
        StartWith("""{"options":""" + options + "}");
        Assert.Equal(loaded, OptionsSaveData.LoadedFromSave);
        Assert.Equal(Language.nl, OptionsSaveData.Language);
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-20f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Volumes_are_clamped_to_zero_to_one(float given, float stored)
    {
        // Starts from 0.9, so that an expected 0 for -20 or NaN must come from the second call and
        // not from an untouched default.
        OptionsSaveData.SetSFXVolume(0.9f);
        OptionsSaveData.SetSFXVolume(given);
        Assert.Equal(stored, OptionsSaveData.SFXVolume);
    }

    [Fact]
    public void Setters_report_changes_once_and_raise_their_events()
    {
        var raised = new List<string>();
        OptionsSaveData.LanguageChangedEvent += l => raised.Add("language " + l);
        OptionsSaveData.CheatsEnabledEvent += c => raised.Add("cheats " + c);
        OptionsSaveData.MusicVolumeChangedEvent += v => raised.Add("music " + v.ToString(CultureInfo.InvariantCulture));
        using var log = Log.Capture();

        // The language is nl already, so this reports no change and raises no event. The same rule
        // explains the false results of the repeated calls below.
        Assert.False(OptionsSaveData.SetLanguage(Language.nl));
        Assert.True(OptionsSaveData.SetLanguage(Language.en_US));
        Assert.True(OptionsSaveData.ToggleCheats(true));
        Assert.False(OptionsSaveData.ToggleCheats(true));
        Assert.True(OptionsSaveData.SetMusicVolume(0.5f));
        Assert.False(OptionsSaveData.SetMusicVolume(0.5f));
        // Null and an empty object are both refused as additional data, so the lookup at the end
        // still returns its fallback of -1.
        Assert.False(OptionsSaveData.SetAdditionalData((JsonNode?)null));
        Assert.False(OptionsSaveData.SetAdditionalData(JsonNode.NewObject()));

        Assert.Equal(new[] { "language en_US", "cheats True", "music 0.5" }, raised);
        Assert.Single(log.Entries, e => e.Text == "Cheats are enabled!");
        Assert.Equal("-1", OptionsSaveData.GetAdditionalData("QualityLevel", "-1"));
    }

    [Theory]
    [InlineData("en-US", Language.en_US)]
    [InlineData("nl-BE", Language.nl_BE)]
    [InlineData("", Language.nl)]
    public void The_default_language_is_the_device_language_or_nl(string culture, Language expected)
    {
        // An empty string stands for the invariant culture, which names no language and so leads
        // to nl.
        CultureInfo.CurrentUICulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        Assert.Equal(expected, OptionsSaveData.GetDefaultLanguage());
    }

    [Fact]
    public void Player_record_reads_wrong_types_as_empty_and_the_token_is_never_logged()
    {
        using var log = Log.Capture();
        // The oauth value is a number and reads as an empty token, while the valid user name next
        // to it is kept. The type superadmin counts as an admin.
        StartWith("""{"playerdata":{"username":"ann","oauth":5,"playerdatadictionary":{"type":"superadmin"}}}""");
        Assert.Equal(("ann", ""), (PlayerSaveData.Username, PlayerSaveData.OAuthToken));
        Assert.True(PlayerSaveData.IsAdmin());

        string token = new('T', 60);
        PlayerSaveData.SetOAuthToken(token);
        PlayerSaveData.Serialize();
        SaveGameManager.SaveToFile();
        Assert.Equal(token, m_Fixture.ReadSaveFile()["playerdata"]["oauth"].AsString);
        // The capture has been running since before the load, so this covers setting, serializing
        // and saving the token.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(token, StringComparison.Ordinal));

        // After a reset the user type is "default" and not empty, and the admin right that came
        // from the loaded type is gone.
        PlayerSaveData.Reset();
        Assert.Equal(("", "", "default", false), (PlayerSaveData.Username, PlayerSaveData.OAuthToken, PlayerSaveData.UserType(), PlayerSaveData.IsAdmin()));
    }

    [Fact]
    public void A_missing_category_is_warned_about_and_read_at_the_next_load()
    {
        using var log = Log.Capture();
        SaveFixture.StartUp();
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Text == "playerdata doesn't exist in save file.");
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Text == "options doesn't exist in save file.");

        // Adds the category that was missing at the first load. The next LoadFromFile must offer
        // it to the record again, and the JSON null for the dictionary becomes a null PlayerData.
        SaveGameManager.SaveCategory("playerdata", JsonNode.Parse("""{"username":"bob","oauth":"x","playerdatadictionary":null}""")!);
        SaveGameManager.LoadFromFile();
        Assert.Equal("bob", PlayerSaveData.Username);
        Assert.Null(PlayerSaveData.PlayerData);
    }
}
