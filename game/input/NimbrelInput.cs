/*
 * Turns the embedded JSON asset into typed properties, so readers write Gameplay.Move instead of
 * searching by string. The static constructor registers the custom binding composites, then the
 * instance constructor parses the text and resolves each map and its actions into readonly fields.
 * The nested structs hold only a reference to the wrapper and read those fields. Enabling,
 * disabling, disposal and enumeration go straight to the asset. NBInput creates the shared
 * instance, enables it and hands it out. A new action therefore needs an entry in the asset, a
 * field, a lookup and a struct property.
 */
using System.Collections;
using Engine.Input;

namespace Nimbrel.Input;

/// <summary>
/// The game's input actions: the five maps of the embedded asset, looked up by name once when the wrapper is built
/// (a missing map or action is a fatal construction error). Readers go through <see cref="NBInput.Input"/>.
/// </summary>
public sealed class NimbrelInput : IDisposable, IEnumerable<InputAction>
{
    /// <summary>
    /// Must equal the manifest resource name exactly, including case, or EmbeddedJson throws.
    /// </summary>
    public const string ResourceName = "Nimbrel.Input.actions.json";

    /// <summary>
    /// Field names join map and action with an underscore, as in m_Gameplay_Move for action Move of
    /// map Gameplay. They are set only in the constructor, so the action objects behind the
    /// properties stay the same for the wrapper's lifetime.
    /// </summary>
    private readonly InputActionMap m_Gameplay;
    private readonly InputAction m_Gameplay_Move;
    private readonly InputAction m_Gameplay_Activate;
    private readonly InputAction m_Gameplay_RespawnAfterDeath;
    private readonly InputAction m_Gameplay_ToggleDialogueHistory;
    private readonly InputAction m_Gameplay_PauseButton;
    private readonly InputActionMap m_Cheats;
    private readonly InputAction m_Cheats_SkipDialogue;
    private readonly InputAction m_Cheats_SkipQuiz;
    private readonly InputAction m_Cheats_AddMoneyToPlayerInventory;
    private readonly InputAction m_Cheats_IncrementCheckpoint;
    private readonly InputAction m_Cheats_KillPlayer;
    private readonly InputAction m_Cheats_UpdateLevel;
    private readonly InputAction m_Cheats_ResetLevel;
    private readonly InputAction m_Cheats_ForceVictory;
    private readonly InputAction m_Cheats_SkipMinigameSlide;
    private readonly InputAction m_Cheats_EnableCheats;
    private readonly InputAction m_Cheats_OpenConsole;
    /// <summary>
    /// Only the underscore after Cheats separates map from action; the one after QRScan is part of
    /// the action's own name.
    /// </summary>
    private readonly InputAction m_Cheats_QRScan_DummyIncorrectAnswer;
    private readonly InputAction m_Cheats_QRScan_DummyCorrectAnswer;
    private readonly InputActionMap m_Menus;
    private readonly InputAction m_Menus_ContinueButton;
    private readonly InputAction m_Menus_ConfirmButton;
    private readonly InputAction m_Menus_NextTab;
    private readonly InputAction m_Menus_PreviousTab;
    private readonly InputAction m_Menus_ReturnButton;
    private readonly InputActionMap m_Levelmaker;
    private readonly InputAction m_Levelmaker_ToggleZoom;
    private readonly InputAction m_Levelmaker_Undo;
    private readonly InputAction m_Levelmaker_Redo;
    private readonly InputAction m_Levelmaker_TestLevelPlay;
    private readonly InputAction m_Levelmaker_EnemyTool;
    private readonly InputAction m_Levelmaker_LevelObjectTool;
    private readonly InputAction m_Levelmaker_ObjectSelectTool;
    private readonly InputAction m_Levelmaker_SelectTileTool;
    private readonly InputActionMap m_General;
    private readonly InputAction m_General_LeftClick;
    private readonly InputAction m_General_RightClick;
    private readonly InputAction m_General_PointerPosition;
    private readonly InputAction m_General_Tap;

    /// <summary>
    /// An explicit static constructor runs once, before the first instance is built, so the
    /// composite names are known by the time FromJson reads the asset. If registration throws, the
    /// type stays unusable and later uses raise TypeInitializationException.
    /// </summary>
    static NimbrelInput() => NimbrelComposites.Register();

    /// <summary>Builds the wrapper from the embedded asset.</summary>
    public NimbrelInput() : this(EmbeddedJson()) { }

    /// <summary>Builds the wrapper from an asset text (tests give broken ones).</summary>
    internal NimbrelInput(string json)
    {
        // The asset has to exist before any lookup, since each map below is taken from it.
        asset = InputActionAsset.FromJson(json);
        // Each map is resolved before its actions, because an action is searched for inside its
        // own map. The first missing name throws and ends construction; NBInput stores the wrapper
        // only after the constructor returns, so a failed build leaves nothing half-filled there.
        // The null-forgiving mark only quiets the compiler, as throwIfNotFound rules out a null
        // result.
        m_Gameplay = asset.FindActionMap("Gameplay", throwIfNotFound: true)!;
        m_Gameplay_Move = m_Gameplay.FindAction("Move", throwIfNotFound: true)!;
        m_Gameplay_Activate = m_Gameplay.FindAction("Activate", throwIfNotFound: true)!;
        m_Gameplay_RespawnAfterDeath = m_Gameplay.FindAction("RespawnAfterDeath", throwIfNotFound: true)!;
        m_Gameplay_ToggleDialogueHistory = m_Gameplay.FindAction("ToggleDialogueHistory", throwIfNotFound: true)!;
        m_Gameplay_PauseButton = m_Gameplay.FindAction("PauseButton", throwIfNotFound: true)!;
        m_Cheats = asset.FindActionMap("Cheats", throwIfNotFound: true)!;
        m_Cheats_SkipDialogue = m_Cheats.FindAction("SkipDialogue", throwIfNotFound: true)!;
        m_Cheats_SkipQuiz = m_Cheats.FindAction("SkipQuiz", throwIfNotFound: true)!;
        m_Cheats_AddMoneyToPlayerInventory = m_Cheats.FindAction("AddMoneyToPlayerInventory", throwIfNotFound: true)!;
        m_Cheats_IncrementCheckpoint = m_Cheats.FindAction("IncrementCheckpoint", throwIfNotFound: true)!;
        m_Cheats_KillPlayer = m_Cheats.FindAction("KillPlayer", throwIfNotFound: true)!;
        m_Cheats_UpdateLevel = m_Cheats.FindAction("UpdateLevel", throwIfNotFound: true)!;
        m_Cheats_ResetLevel = m_Cheats.FindAction("ResetLevel", throwIfNotFound: true)!;
        m_Cheats_ForceVictory = m_Cheats.FindAction("ForceVictory", throwIfNotFound: true)!;
        m_Cheats_SkipMinigameSlide = m_Cheats.FindAction("SkipMinigameSlide", throwIfNotFound: true)!;
        // Looked up like its neighbours; nothing in this wrapper makes the other cheats depend on
        // it.
        m_Cheats_EnableCheats = m_Cheats.FindAction("EnableCheats", throwIfNotFound: true)!;
        m_Cheats_OpenConsole = m_Cheats.FindAction("OpenConsole", throwIfNotFound: true)!;
        m_Cheats_QRScan_DummyIncorrectAnswer = m_Cheats.FindAction("QRScan_DummyIncorrectAnswer", throwIfNotFound: true)!;
        m_Cheats_QRScan_DummyCorrectAnswer = m_Cheats.FindAction("QRScan_DummyCorrectAnswer", throwIfNotFound: true)!;
        m_Menus = asset.FindActionMap("Menus", throwIfNotFound: true)!;
        m_Menus_ContinueButton = m_Menus.FindAction("ContinueButton", throwIfNotFound: true)!;
        m_Menus_ConfirmButton = m_Menus.FindAction("ConfirmButton", throwIfNotFound: true)!;
        // NBInput.Reference("Menus/NextTab") searches this same asset by map and action name, so
        // renaming an entry in the asset affects such path strings as well as this lookup.
        m_Menus_NextTab = m_Menus.FindAction("NextTab", throwIfNotFound: true)!;
        m_Menus_PreviousTab = m_Menus.FindAction("PreviousTab", throwIfNotFound: true)!;
        m_Menus_ReturnButton = m_Menus.FindAction("ReturnButton", throwIfNotFound: true)!;
        m_Levelmaker = asset.FindActionMap("Levelmaker", throwIfNotFound: true)!;
        m_Levelmaker_ToggleZoom = m_Levelmaker.FindAction("ToggleZoom", throwIfNotFound: true)!;
        m_Levelmaker_Undo = m_Levelmaker.FindAction("Undo", throwIfNotFound: true)!;
        m_Levelmaker_Redo = m_Levelmaker.FindAction("Redo", throwIfNotFound: true)!;
        // The string follows the asset's spelling, not the field's: parentheses cannot appear in a
        // C# identifier, so TestLevel(Play) becomes TestLevelPlay in the field and the property.
        m_Levelmaker_TestLevelPlay = m_Levelmaker.FindAction("TestLevel(Play)", throwIfNotFound: true)!;
        m_Levelmaker_EnemyTool = m_Levelmaker.FindAction("EnemyTool", throwIfNotFound: true)!;
        m_Levelmaker_LevelObjectTool = m_Levelmaker.FindAction("LevelObjectTool", throwIfNotFound: true)!;
        m_Levelmaker_ObjectSelectTool = m_Levelmaker.FindAction("ObjectSelectTool", throwIfNotFound: true)!;
        m_Levelmaker_SelectTileTool = m_Levelmaker.FindAction("SelectTileTool", throwIfNotFound: true)!;
        m_General = asset.FindActionMap("General", throwIfNotFound: true)!;
        m_General_LeftClick = m_General.FindAction("LeftClick", throwIfNotFound: true)!;
        m_General_RightClick = m_General.FindAction("RightClick", throwIfNotFound: true)!;
        // LastActionLabel compares each enumerated action with this one in order to leave it out
        // of its text.
        m_General_PointerPosition = m_General.FindAction("PointerPosition", throwIfNotFound: true)!;
        m_General_Tap = m_General.FindAction("Tap", throwIfNotFound: true)!;
    }

    /// <summary>The input-action asset built from the JSON text.</summary>
#pragma warning disable IDE1006 // the wrapper's own name for its asset
    public InputActionAsset asset { get; }
#pragma warning restore IDE1006

    /// <summary>
    /// Reads the resource afresh on each call and keeps no copy. It is static because the
    /// parameterless constructor needs the text before the instance constructor body can run.
    /// </summary>
    public static string EmbeddedJson()
    {
        // GetManifestResourceStream returns null for an unknown name instead of throwing, so the
        // null case is turned into an error that names the resource.
        using var stream = typeof(NimbrelInput).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The input asset resource \"{ResourceName}\" is missing from the game assembly.");
        // With no encoding given, the reader decodes as UTF-8 unless a byte order mark says
        // otherwise.
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Enables every map for this wrapper; components enabling actions for themselves cannot switch them off.</summary>
    public void Enable() => asset.Enable(this);
    /// <summary>
    /// Passes the same owner as Enable, so it gives up only this wrapper's hold. An action that a
    /// component enabled with itself as owner, as EventOnActionBase does, keeps that other hold.
    /// </summary>
    public void Disable() => asset.Disable(this);
    /// <summary>
    /// Disposes the asset that all the maps and actions here came from. NBInput goes on returning
    /// the same wrapper afterwards, so the shared one must outlive its readers.
    /// </summary>
    public void Dispose() => asset.Dispose();

    /// <summary>
    /// Walks the asset rather than the fields above, so the result does not depend on which actions
    /// have a typed property. LastActionLabel uses this to subscribe to the actions.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Each read makes a small struct around this wrapper, with no heap allocation. A stored copy
    /// stays usable, because it refers to the wrapper and holds no state of its own.
    /// </summary>
    public GameplayActions Gameplay => new(this);
    public CheatsActions Cheats => new(this);
    public MenusActions Menus => new(this);
    public LevelmakerActions Levelmaker => new(this);
    public GeneralActions General => new(this);

    /// <summary>The actions of map Gameplay.</summary>
    public readonly struct GameplayActions
    {
        /// <summary>
        /// The group's only state. A default GameplayActions value has null here, so its properties
        /// throw NullReferenceException; obtain groups from the wrapper's properties.
        /// </summary>
        private readonly NimbrelInput m_Wrapper;
        public GameplayActions(NimbrelInput wrapper) { m_Wrapper = wrapper; }
        public InputAction Move => m_Wrapper.m_Gameplay_Move;
        public InputAction Activate => m_Wrapper.m_Gameplay_Activate;
        public InputAction RespawnAfterDeath => m_Wrapper.m_Gameplay_RespawnAfterDeath;
        public InputAction ToggleDialogueHistory => m_Wrapper.m_Gameplay_ToggleDialogueHistory;
        public InputAction PauseButton => m_Wrapper.m_Gameplay_PauseButton;
        /// <summary>
        /// Gives the whole map, for callers that work on its actions together; Enabled and the
        /// conversion below both go through it.
        /// </summary>
        public InputActionMap Get() => m_Wrapper.m_Gameplay;
        /// <summary>
        /// Asks the map at the moment of the call, so a group stored earlier still reports the
        /// current state.
        /// </summary>
        public bool Enabled => Get().Enabled;
        /// <summary>
        /// Lets a group be passed where an InputActionMap is expected, without calling Get.
        /// </summary>
        public static implicit operator InputActionMap(GameplayActions set) => set.Get();
    }

    /// <summary>The actions of map Cheats.</summary>
    public readonly struct CheatsActions
    {
        private readonly NimbrelInput m_Wrapper;
        public CheatsActions(NimbrelInput wrapper) { m_Wrapper = wrapper; }
        public InputAction SkipDialogue => m_Wrapper.m_Cheats_SkipDialogue;
        public InputAction SkipQuiz => m_Wrapper.m_Cheats_SkipQuiz;
        public InputAction AddMoneyToPlayerInventory => m_Wrapper.m_Cheats_AddMoneyToPlayerInventory;
        public InputAction IncrementCheckpoint => m_Wrapper.m_Cheats_IncrementCheckpoint;
        public InputAction KillPlayer => m_Wrapper.m_Cheats_KillPlayer;
        public InputAction UpdateLevel => m_Wrapper.m_Cheats_UpdateLevel;
        public InputAction ResetLevel => m_Wrapper.m_Cheats_ResetLevel;
        public InputAction ForceVictory => m_Wrapper.m_Cheats_ForceVictory;
        public InputAction SkipMinigameSlide => m_Wrapper.m_Cheats_SkipMinigameSlide;
        public InputAction EnableCheats => m_Wrapper.m_Cheats_EnableCheats;
        public InputAction OpenConsole => m_Wrapper.m_Cheats_OpenConsole;
        public InputAction QRScan_DummyIncorrectAnswer => m_Wrapper.m_Cheats_QRScan_DummyIncorrectAnswer;
        public InputAction QRScan_DummyCorrectAnswer => m_Wrapper.m_Cheats_QRScan_DummyCorrectAnswer;
        /// <summary>
        /// Returns the Cheats map alone, so a caller can act on it without touching the other four.
        /// </summary>
        public InputActionMap Get() => m_Wrapper.m_Cheats;
        public bool Enabled => Get().Enabled;
        public static implicit operator InputActionMap(CheatsActions set) => set.Get();
    }

    /// <summary>The actions of map Menus.</summary>
    public readonly struct MenusActions
    {
        private readonly NimbrelInput m_Wrapper;
        public MenusActions(NimbrelInput wrapper) { m_Wrapper = wrapper; }
        public InputAction ContinueButton => m_Wrapper.m_Menus_ContinueButton;
        public InputAction ConfirmButton => m_Wrapper.m_Menus_ConfirmButton;
        public InputAction NextTab => m_Wrapper.m_Menus_NextTab;
        public InputAction PreviousTab => m_Wrapper.m_Menus_PreviousTab;
        public InputAction ReturnButton => m_Wrapper.m_Menus_ReturnButton;
        public InputActionMap Get() => m_Wrapper.m_Menus;
        public bool Enabled => Get().Enabled;
        public static implicit operator InputActionMap(MenusActions set) => set.Get();
    }

    /// <summary>The actions of map Levelmaker.</summary>
    public readonly struct LevelmakerActions
    {
        private readonly NimbrelInput m_Wrapper;
        public LevelmakerActions(NimbrelInput wrapper) { m_Wrapper = wrapper; }
        public InputAction ToggleZoom => m_Wrapper.m_Levelmaker_ToggleZoom;
        public InputAction Undo => m_Wrapper.m_Levelmaker_Undo;
        public InputAction Redo => m_Wrapper.m_Levelmaker_Redo;
        /// <summary>
        /// Its Name in the asset is TestLevel(Play), so text built from action names, as in
        /// LastActionLabel, differs from this property's name.
        /// </summary>
        public InputAction TestLevelPlay => m_Wrapper.m_Levelmaker_TestLevelPlay;
        public InputAction EnemyTool => m_Wrapper.m_Levelmaker_EnemyTool;
        public InputAction LevelObjectTool => m_Wrapper.m_Levelmaker_LevelObjectTool;
        public InputAction ObjectSelectTool => m_Wrapper.m_Levelmaker_ObjectSelectTool;
        public InputAction SelectTileTool => m_Wrapper.m_Levelmaker_SelectTileTool;
        public InputActionMap Get() => m_Wrapper.m_Levelmaker;
        public bool Enabled => Get().Enabled;
        public static implicit operator InputActionMap(LevelmakerActions set) => set.Get();
    }

    /// <summary>The actions of map General.</summary>
    public readonly struct GeneralActions
    {
        private readonly NimbrelInput m_Wrapper;
        public GeneralActions(NimbrelInput wrapper) { m_Wrapper = wrapper; }
        public InputAction LeftClick => m_Wrapper.m_General_LeftClick;
        public InputAction RightClick => m_Wrapper.m_General_RightClick;
        /// <summary>
        /// Returns the same object that enumeration meets for this action, which is what lets
        /// LastActionLabel skip it with an equality test.
        /// </summary>
        public InputAction PointerPosition => m_Wrapper.m_General_PointerPosition;
        public InputAction Tap => m_Wrapper.m_General_Tap;
        public InputActionMap Get() => m_Wrapper.m_General;
        public bool Enabled => Get().Enabled;
        public static implicit operator InputActionMap(GeneralActions set) => set.Get();
    }
}
