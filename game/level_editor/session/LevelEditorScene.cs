using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The level editor scene: session, import and export, checkpoint keeper, builder, the near, far, mixing and
/// thumbnail cameras, grid, link lines, click overlay, the play-mode objects and the panels.
/// "editor:&lt;path&gt;" opens a document file in it as an existing level.
/// </summary>
public static class LevelEditorScene
{
    public const string DocumentPrefix = "editor:";
    public const string MusicKey = "definitions/audio_loops/music_editor";

    /// <summary>Near view: looks down on the middle of the area from the south.</summary>
    public static readonly Vector3 NearOffset = new(0f, 30f, -24f);

    /// <summary>Far view: the whole editable area.</summary>
    public static readonly Vector3 FarOffset = new(0f, 78f, -62f);

    public static readonly Vector3 RigStart = new(2f, 0f, 2f);

    public static void Register() => SceneManager.RegisterBuilder(GameSceneManager.LevelEditorSceneKey, s => Build(s));

    /// <summary>Registers an "editor:&lt;path&gt;" key (when it is one) and tells whether it was.</summary>
    public static bool RegisterDocument(string key)
    {
        if (!key.StartsWith(DocumentPrefix, StringComparison.Ordinal) || key.Length == DocumentPrefix.Length) return false;
        string path = key[DocumentPrefix.Length..];
        SceneManager.RegisterBuilder(key, s => BuildFromFile(s, path));
        return true;
    }

    /// <summary>Opens a document file as an existing level of the scene manager.</summary>
    public static LevelMakerManager BuildFromFile(Scene scene, string path)
    {
        var scenes = GameSceneManager.Instance ?? new GameObject("Game Scene Manager").AddComponent<GameSceneManager>();
        scenes.m_GameMode.Set(GameMode.LevelEditor);
        // Started on its own, with a server at hand, the scene signs in a guest of its own, so that a save reaches it.
        bool signIn = DatabaseManager.Instance == null && WebEnvironment.IsInitialized;
        if (signIn) new GameObject("DatabaseManager").AddComponent<NimbrelDatabaseManager>();
        string name = Path.GetFileNameWithoutExtension(path);
        scenes.m_CurrentCustomLevel = new CustomLevelData
        {
            m_LevelName = name, m_Code = name, m_CachedCode = name, m_SectorData = LevelScene.ReadDocument(path),
        };
        var session = Build(scene);
        session.LevelMaker!.GameObject.AddComponent<FileLevelStart>().m_SignIn = signIn;
        return session;
    }

    /// <summary>
    /// Once the file is read, its level is not on the server: the first save makes a new level there. With a
    /// server at hand a new guest signs in.
    /// </summary>
    private sealed class FileLevelStart : Component
    {
        public bool m_SignIn;

        protected override void OnStarted()
        {
            if (LevelMakerImportExportManager.Instance?.CustomLevelData is { } opened) opened.Code = "";
            if (!m_SignIn) return;
            var name = "Bouwer" + RandomSource.CreateUnpredictable().Range(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            DatabaseManager.Instance?.RegisterDummyAccount(name, false);
        }
    }

    public static LevelMakerManager Build(Scene scene)
    {
        var scenes = GameSceneManager.Instance;
        scenes?.m_GameMode.Set(GameMode.LevelEditor);
        // Started on its own (no start-up ran), the scene reads the texts built into the game; its runner loads them.
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        var settings = LevelMakerCatalogueDefinition.LoadSettings();
        var grid = new LevelMakerGridSettings { m_LevelEditorSettings = settings };

        var mixer = AudioMixerLoader.Load();
        var audio = new GameObject("Audio");
        var loops = AudioSetup.EnsureAudio(mixer, audio.Transform);
        new GameObject("Level Maker Sfx", audio.Transform).AddComponent<LevelMakerSfxPlayer>();

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.GameObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlendDefinition(0f, AnimationCurve.Linear(0, 0, 1, 1));
        var theme = settings.GetLevelTheme(0);
        if (theme != null) camera.ClearColor = theme.BackgroundColor;
        var rig = BuildCameraRig(camera, grid);

        var shotObject = new GameObject("Screenshot Camera", rig.Transform);
        shotObject.Transform.LocalPosition = new Vector3(0f, 60f, -1f);
        shotObject.Transform.LocalRotation = Rotation.LookRotation(new Vector3(0f, -60f, 1f));
        var shotCamera = shotObject.AddComponent<Camera>();
        shotCamera.Enabled = false;
        var screenshots = shotObject.AddComponent<ScreenShotCamera>();
        screenshots.m_Camera = shotCamera;

        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();

        var builder = LevelSceneBuilder.Builder(settings, checkpoints, camera, active: false);
        var builderObject = builder.GameObject;

        var level = new GameObject("Level");
        var director = LevelSceneBuilder.Director(level, settings);
        director.m_LevelBuilder = builder;

        // Everything that exists only during test play.
        var playmode = Inactive("Play Mode");
        var faction = Definitions.Get<FactionTypeDefinition>(LevelScene.PlayerFactionKey) ?? new FactionTypeDefinition("Player");
        var player = PlayerFigure.Make(null, checkpoints, faction);
        player.Transform.SetParent(playmode.Transform, true);
        var click = new GameObject("Click Controller", playmode.Transform).AddComponent<PlayerClickController>();
        click.m_Player = player;
        click.m_Camera = camera;

        var sessionObject = Inactive("Level Maker Session");
        var session = sessionObject.AddComponent<LevelMakerManager>();
        session.m_LevelMaker = builder;
        session.m_CheckpointSystem = checkpoints;
        session.m_PlaymodeInstance = playmode;
        session.m_LevelEditorGridSettings = grid;
        var tools = LevelEditorTools.Build(builder, settings);
        session.m_ToolItemList = tools.Items;
        session.m_ToolBar = tools.ToolBar;
        sessionObject.SetActive(true);
        builderObject.SetActive(true);

        var lines = new GameObject("Link Lines").AddComponent<LevelMakerLinkVisuals>();
        lines.m_LevelEditorSettings = settings;
        // White: each line shows its link colour unchanged.
        lines.m_LineMaterial = new Material(Color.White, "Unlit") { Name = "link line", Outline = false };

        var gridObject = Inactive("Grid");
        var gridLines = gridObject.AddComponent<LevelMakerGrid>();
        gridLines.m_LevelEditorGridSettings = grid;
        gridLines.m_LineTemplate = GridLineTemplate(grid);
        gridLines.m_SurroundingSquareTemplate = BorderTemplate(grid);
        gridLines.m_TileLineTemplate = TileLineTemplate(grid);
        // The part lines fall on the tile edges between the parts and span the area, whose centre is half a tile off the origin.
        gridLines.m_Offset = new Vector3(grid.GridSize / 2f, 0f, grid.GridSize / 2f);
        gridObject.SetActive(true);

        var panels = BuildPanels();

        var overlayObject = Inactive("Click Overlay");
        var overlay = overlayObject.AddComponent<LevelMakerClickOverlayManager>();
        overlay.m_LevelMakerSettings = settings;
        overlay.m_LevelMaker = builder;
        overlay.m_NodeObjectEditor = tools.ObjectEditor.m_CanvasGroup;
        overlayObject.SetActive(true);

        var ioObject = Inactive("Import Export");
        var io = ioObject.AddComponent<LevelMakerImportExportManager>();
        io.m_LevelMaker = builder;
        io.m_ScreenShotCamera = screenshots;
        screenshots.m_LevelMaker = builder;
        io.m_SaveUI = panels.Upload;
        ioObject.SetActive(true);

        var runner = level.AddComponent<LevelEditorSceneRunner>();
        runner.m_Director = director;
        runner.m_Builder = builder;
        runner.m_Loops = loops;
        runner.m_Music = Definitions.Get<AudioLoopTypeDefinition>(MusicKey);
        return session;
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>The mixing camera with the near view (weight 0) and the far view (weight 1); panning moves it.</summary>
    private static CustomLevelCameraManager BuildCameraRig(Camera camera, LevelMakerGridSettings grid)
    {
        var rig = Inactive("Editor Camera");
        rig.Transform.Position = RigStart;
        var mixing = rig.AddComponent<MixingVirtualCamera>();
        mixing.Priority = 100;
        foreach (var (name, offset) in new[] { ("Near View", NearOffset), ("Far View", FarOffset) })
        {
            var view = new GameObject(name, rig.Transform).AddComponent<VirtualCamera>();
            view.Transform.LocalPosition = offset;
            view.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(-offset));
            view.Lens = new CameraLens { FieldOfView = camera.FieldOfView, OrthographicSize = camera.OrthographicSize, NearClip = camera.NearClip, FarClip = camera.FarClip };
        }
        var manager = rig.AddComponent<CustomLevelCameraManager>();
        manager.m_LevelEditorGridSettings = grid;
        rig.SetActive(true);
        return manager;
    }

    private static GameObject GridLineTemplate(LevelMakerGridSettings grid)
    {
        var template = GameObject.CreateTemplate("Grid Line");
        // Turned by (-90, y, 0) the quad's length runs along the ground.
        var line = template.AddComponent<MeshRenderer>();
        line.Mesh = Mesh.Box(new Vector3(0.3f, grid.RealLevelSize.Y, 0.05f));
        line.Material = new Material(Palette.Cloud) { Name = "grid line" };
        return template;
    }

    private static GameObject TileLineTemplate(LevelMakerGridSettings grid)
    {
        var template = GameObject.CreateTemplate("Tile Line");
        var line = template.AddComponent<MeshRenderer>();
        line.Mesh = Mesh.Box(new Vector3(0.15f, 0.05f, grid.RealLevelSize.Y));
        line.Material = new Material(Palette.Stone) { Name = "tile line" };
        return template;
    }

    private static GameObject BorderTemplate(LevelMakerGridSettings grid)
    {
        var template = GameObject.CreateTemplate("Grid Border");
        var border = template.AddComponent<MeshRenderer>();
        border.Mesh = Mesh.Box(new Vector3(0.6f, 0.4f, grid.RealLevelSize.Y + 0.6f));
        border.Material = new Material(Palette.Sky) { Name = "grid border" };
        return template;
    }

    public sealed record Panels(LevelMakerUploadUI Upload, LevelMakerPauseMenu Pause, LevelMakerInGamePauseMenu InGamePause,
        LevelMakerLevelFinishedUI Finished, LevelMakerSetPublicUI SetPublic, LevelMakerPlayStopButton PlayStop);

    private static T Panel<T>(string layout, int sortOrder) where T : LevelMakerPanel, new()
    {
        var go = Inactive(layout);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get(layout);
        doc.SortOrder = sortOrder;
        return go.AddComponent<T>();
    }

    public static Panels BuildPanels()
    {
        var playStop = Panel<LevelMakerPlayStopButton>("UILevelMakerPlayStop", 30);
        var pause = Panel<LevelMakerPauseMenu>("UILevelMakerPauseMenu", 40);
        var inGame = Panel<LevelMakerInGamePauseMenu>("UILevelMakerInGamePause", 40);
        var upload = Panel<LevelMakerUploadUI>("UILevelMakerUpload", 50);
        var finished = Panel<LevelMakerLevelFinishedUI>("UILevelMakerLevelFinished", 45);
        // Publishing is offered inside the won test play's panel.
        var setPublic = finished.GameObject.AddComponent<LevelMakerSetPublicUI>();
        playStop.m_PauseMenu = pause;
        playStop.m_InGamePauseMenu = inGame;
        pause.m_UploadUI = upload;
        upload.m_PauseMenuUI = pause;
        finished.m_SetPublicUI = setPublic;
        foreach (var panel in new LevelMakerPanel[] { playStop, pause, inGame, upload, finished, setPublic }) panel.GameObject.SetActive(true);
        return new Panels(upload, pause, inGame, finished, setPublic, playStop);
    }
}
