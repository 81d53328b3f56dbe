/*
 * Registers two scene keys that build the same room with either the C1L5 or the C2L4 colour lock.
 * Build makes the floor, gate and vault first, then the puzzle and password canvases under one UI
 * object, then the demo's own buttons, the language switch and the runner. The gate's state joins
 * it all: the puzzle's success event sets it, its change handler swaps the two models, and the
 * runner reads its name for the caption. The puzzle and password roots are switched on last, once
 * the event is wired and the runner has its references.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Narrative;

namespace Nimbrel.Demo;

/// <summary>
/// The story puzzles on their own: the colour code lock of Ruzo's tower (c1_l5's three assignments, or c2_l4's
/// harder one of five colours) opens a gate, and the vault behind it asks for a practice password that Rud judges.
/// </summary>
public static class PuzzleDemoScene
{
    public const string Key = "puzzle-demo";
    public const string HardKey = "puzzle-demo-hard";

    public static void Register()
    {
        SceneManager.RegisterBuilder(Key, _ => Build(hard: false));
        SceneManager.RegisterBuilder(HardKey, _ => Build(hard: true));
    }

    private static void Build(bool hard)
    {
        var main = new GameObject("Main Camera");
        var camera = main.AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        // The framed box is centred on x = 8 while the floor spans -7 to 7, so the room lands
        // off-centre in the picture.
        camera.Frame(Bounds.FromMinMax(new Vector3(-4, -0.5f, -3), new Vector3(20, 4, 5)), new Vector3(0, -0.6f, 1f));

        var floor = new GameObject("Floor");
        // A slab 0.5 high centred at y = -0.25 has its top at y = 0, the level on which the gate
        // and vault stand.
        ModelParts.Part(floor, "Slab", Mesh.Box(new Vector3(14f, 0.5f, 6f)), new Vector3(0, -0.25f, 0), Palette.Slate);
        var gate = BuildGate(new Vector3(0, 0, 0));
        var vault = new GameObject("Vault");
        vault.Transform.Position = new Vector3(4.5f, 0, 1.5f);
        ModelParts.Part(vault, "Safe", Mesh.Box(new Vector3(2.4f, 2.4f, 2.4f)), new Vector3(0, 1.2f, 0), Palette.Stone);
        // Turned a quarter about X, the cylinder shows its flat end. Its 0.15 thickness around z =
        // -1.25 reaches -1.175, just into the safe's face at -1.2, so no gap shows.
        ModelParts.Part(vault, "Dial", Mesh.Cylinder(0.9f, 0.15f), new Vector3(0, 1.3f, -1.25f), Palette.Sun).Transform.LocalRotation = Rotation.Euler(90f, 0, 0);

        var keys = hard ? InputSequencePuzzles.C2L4 : InputSequencePuzzles.C1L5;
        var assignments = InputSequencePuzzleCanvas.Assignments(keys);
        // For C2L4 one list serves as both arguments; for C1L5 the second list holds just the
        // assignment whose key equals C1L5Prioritized, and is empty if none does.
        var prioritized = hard ? assignments : assignments.Where(a => a.Key == InputSequencePuzzles.C1L5Prioritized).ToList();
        var ui = new GameObject("Level UI");
        var puzzle = InputSequencePuzzleCanvas.Build(ui.Transform, assignments, prioritized);
        // The 1 is the place of Open in the gate's m_AllStates, so it depends on the order in
        // which BuildGate adds the states.
        puzzle.Controller.m_SuccessfulInputEvent.AddPersistentListener(gate, () => gate.SetToState(1), nameof(LevelObjectStateManager.SetToState));
        var (passwordRoot, password) = PasswordPanelCanvas.Build(ui.Transform);
        // Rud's answers to the practice password are dialogues.
        DialogueCanvas.Build(ui.Transform);

        var canvasGo = new GameObject("DemoCanvas", ui.Transform);
        canvasGo.AddComponent<Canvas>().SortingOrder = 5;
        canvasGo.AddComponent<CanvasScaler>();
        var vaultButton = InputSequencePuzzleCanvas.Button(canvasGo.Transform, "BU_Vault", "UI_PUZZLE_DEMO_VAULT", new Vector2(32, -960), 240, Palette.Sun);
        vaultButton.OnClick.AddListener(password.Minigame.ShowCreatePasswordUI);
        var switchButton = InputSequencePuzzleCanvas.Button(canvasGo.Transform, "BU_OtherPuzzle", hard ? "LEVEL_C1L5_PUZZLE1_NAME" : "LEVEL_C2L4_PUZZLE1_NAME",
            new Vector2(296, -960), 440, Palette.Cloud);
        // The label and the target must swap together: the hard scene names the C1L5 puzzle and
        // loads Key, the other names C2L4 and loads HardKey.
        switchButton.OnClick.AddListener(() => SceneManager.Current.LoadScene(hard ? Key : HardKey));

        var language = new GameObject("Language").AddComponent<DemoLanguageSwitch>();
        // Inactive objects are searched too. The list is taken once, so UI with localized labels
        // has to be built under ui before this line.
        language.Labels.AddRange(ui.GetComponentsInChildren<Quillon.Localization.LocalizedLabelUI>(true));
        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.FontSize = 18;
        var runner = new GameObject("Puzzle Demo").AddComponent<PuzzleDemoRunner>();
        runner.Puzzle = puzzle;
        runner.Password = password;
        runner.Gate = gate;
        runner.Caption = caption;
        puzzle.Controller.GameObject.SetActive(true);
        passwordRoot.SetActive(true);
    }

    /// <summary>A [Closed, Open] gate: orange bars while closed, two blue posts with the bars sunk when open.</summary>
    private static LevelObjectStateManager BuildGate(Vector3 position)
    {
        var go = new GameObject("Gate");
        go.Transform.Position = position;
        var manager = go.AddComponent<LevelObjectStateManager>();
        manager.m_AllStates.AddRange(new[] { new LevelObjectState("Closed"), new LevelObjectState("Open") });
        var closed = new GameObject("Closed Model", go.Transform);
        // i runs over -1, 0 and 1, giving Bar 1 to Bar 3 at x = -1.2, 0 and 1.2.
        for (int i = -1; i <= 1; i++)
            ModelParts.Part(closed, "Bar " + (i + 2), Mesh.Box(new Vector3(0.45f, 3f, 0.45f)), new Vector3(i * 1.2f, 1.5f, 0), Palette.Orange);
        var open = new GameObject("Open Model", go.Transform);
        foreach (int i in new[] { -1, 1 })
            ModelParts.Part(open, i < 0 ? "Post A" : "Post B", Mesh.Cylinder(0.6f, 3.2f), new Vector3(i * 2f, 1.6f, 0), Palette.Blue);
        ModelParts.Part(open, "Sunk Bars", Mesh.Box(new Vector3(3f, 0.12f, 0.6f)), new Vector3(0, 0.06f, 0), Palette.Stone);
        // Hidden by hand, because the handler below acts on a change of state and does not set the
        // first look.
        open.SetActive(false);
        manager.OnStateChange += state =>
        {
            // A null state counts as closed. The name must match the one added above and the one
            // PuzzleDemoRunner.GateOpen compares with.
            bool isOpen = state?.Name == "Open";
            closed.SetActive(!isOpen);
            open.SetActive(isOpen);
        };
        return manager;
    }
}
