using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The community-level scene: camera, level builder, checkpoint keeper, level director, player and the details
/// panel. The level comes in through the director's custom-level path. "level:&lt;path&gt;" plays a document file in it.
/// </summary>
public static class LevelScene
{
    public const string DocumentPrefix = "level:";
    public const string PlayerFactionKey = FactionTypeDefinition.PlayerFactionKey;

    /// <summary>The shield won by finishing community levels of other players.</summary>
    public const string CommunityShield = "shield_lm_win_3";

    /// <summary>Registers the community-level scene's builder.</summary>
    public static void Register() => SceneManager.RegisterBuilder(GameSceneManager.CustomLevelSceneKey, s => BuildCustomLevel(s));

    /// <summary>Registers a "level:&lt;path&gt;" key (when it is one) and tells whether it was.</summary>
    public static bool RegisterDocument(string key)
    {
        if (!key.StartsWith(DocumentPrefix, StringComparison.Ordinal) || key.Length == DocumentPrefix.Length) return false;
        string path = key[DocumentPrefix.Length..];
        SceneManager.RegisterBuilder(key, s => BuildFromFile(s, path));
        return true;
    }

    /// <summary>The document file: as given, else under the content folder. None (with an error) when unreadable.</summary>
    public static JsonNode? ReadDocument(string path)
    {
        string? file = File.Exists(path) ? path : ContentDirectory.Resolve(path);
        if (file == null || !File.Exists(file))
        {
            Log.Error("Level document '" + path + "' was not found.");
            return null;
        }
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Level document '" + path + "' could not be read: " + e.Message);
            return null;
        }
        var document = JsonNode.Parse(text, out var error);
        if (document == null) Log.Error("Level document '" + path + "' is not JSON: " + error);
        return document;
    }

    /// <summary>Plays a document file as a community level: the scene manager holds it as the current custom level.</summary>
    public static CustomLevelSceneRunner BuildFromFile(Scene scene, string path) =>
        BuildFromDocument(scene, Path.GetFileNameWithoutExtension(path), ReadDocument(path));

    /// <summary>Plays a document as a community level of that name (a file's, or one built in code).</summary>
    public static CustomLevelSceneRunner BuildFromDocument(Scene scene, string name, JsonNode? document)
    {
        // Played from a file, no start-up ran: the details panel still needs its texts.
        if (Quillon.Localization.LocalizationManager.Data is null)
            Quillon.Localization.LocalizationManager.Initialize(Quillon.Localization.LocalizationData.FromSettings());
        var scenes = GameSceneManager.Instance ?? new GameObject("Game Scene Manager").AddComponent<GameSceneManager>();
        scenes.m_GameMode.Set(GameMode.CustomLevel);
        scenes.m_CurrentCustomLevel = new CustomLevelData
        {
            m_LevelName = name,
            m_Code = name,
            m_CachedCode = name,
            m_SectorData = document,
        };
        scenes.m_CurrentCustomLevel.GetCustomLevelSaveData();
        var runner = BuildCustomLevel(scene);
        runner.m_InitializeDirector = true;
        // Started alone, the level reads the texts built into the game before its first page; no routine is started
        // on the scene's objects while they are built.
        Quillon.Localization.LocalizationManager.EnsureCurrentLanguageLoadedNow();
        return runner;
    }

    public static CustomLevelSceneRunner BuildCustomLevel(Scene scene)
    {
        var settings = LevelMakerCatalogueDefinition.LoadSettings();
        var mixer = AudioMixerLoader.Load();
        var audio = new GameObject("Audio");
        AudioSetup.EnsureAudio(mixer, audio.Transform);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();

        var builder = LevelSceneBuilder.Builder(settings, checkpoints, camera);
        var theme = settings.GetLevelTheme(0);
        if (theme != null) camera.ClearColor = theme.BackgroundColor;

        var level = new GameObject("Level");
        var director = LevelSceneBuilder.Director(level, settings);
        level.AddComponent<CelebrationListener>();
        director.m_LevelBuilder = builder;

        var faction = Engine.Assets.Definitions.Get<FactionTypeDefinition>(PlayerFactionKey) ?? new FactionTypeDefinition("Player");
        var player = PlayerFigure.Make(null, checkpoints, faction);
        LevelCameras.FollowPlayer(camera, player.Transform);
        var click = new GameObject("Click Controller").AddComponent<PlayerClickController>();
        click.m_Player = player;
        click.m_Camera = camera;

        var blockers = new GameObject("Blockers").AddComponent<ScreenText>();
        blockers.PixelPosition = new Vector2(24, 24);
        blockers.FontSize = 18;

        // A community level's list is found by its code once the level is known.
        LevelTesterBot.AddTo(level, player, "", null);

        var runs = level.AddComponent<CustomLevelDirector>();
        runs.m_LevelDirector = director;
        runs.m_Player = player;
        if (Nimbrel.Progression.ChallengeListTypeDefinition.All.GetChallenge(CommunityShield) is { } shield) runs.m_CustomLevelChallenges.Add(shield);

        CustomLevelPanelScene.Build();
        // Tip posts start dialogues; the dialogue canvases show them.
        DialogueCanvas.Build(null);
        BuildLevelEnd();

        var runner = level.AddComponent<CustomLevelSceneRunner>();
        runner.m_Director = director;
        runner.m_Builder = builder;
        runner.m_Camera = camera;
        runner.m_Player = player;
        runner.m_BlockerLine = blockers;
        return runner;
    }

    /// <summary>The community level's screens: victory panel, defeat overlay and the pause page with retry and the way back.</summary>
    private static void BuildLevelEnd() => Nimbrel.UI.LevelScreens.BuildCommunity();
}
