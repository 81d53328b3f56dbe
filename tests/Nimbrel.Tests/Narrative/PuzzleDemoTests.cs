/*
 * Plays the demo scenes from start to finish by pressing the same buttons a player would, so the
 * wiring between canvas, controller, screen, gate and vault is tested along with the rules. Load
 * opens a scene and finds its runner, whose Puzzle and Password lead to the controls. The long
 * test depends on its order: a wrong code, Clear, the right code, Clear again for the next
 * assignment, then the vault. The short one covers the hard puzzle and the switch back to the
 * first.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Nimbrel.Narrative;
using Quillon.Localization;

namespace Nimbrel.Tests.Narrative;

/// <summary>The puzzle demo played headless by its buttons: a wrong code, Clear, the right code, the gate, the vault.</summary>
public class PuzzleDemoTests
{
    private readonly HeadlessHost m_Host = new();

    public PuzzleDemoTests()
    {
        // The definitions and scenes have to be registered before a scene is loaded by key. The
        // input property is read only for what its getter sets up; the value is dropped.
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        PuzzleDemoScene.Register();
    }

    private PuzzleDemoRunner Load(string key)
    {
        m_Host.World.SceneManager.LoadScene(key);
        // The scene builds itself over these frames. A missing runner comes back as null and only
        // shows at its first use in the test.
        m_Host.Step(3);
        return GameObject.FindObjectOfType<PuzzleDemoRunner>()!;
    }

    private static void Enter(InputSequencePuzzleCanvas.Puzzle puzzle, IEnumerable<ColoredInputType> code)
    {
        foreach (var colour in code) puzzle.ColourButtons[colour].Press();
    }

    [Fact]
    public void A_wrong_code_is_judged_and_cleared_then_the_right_code_opens_the_gate_and_Rud_judges_the_vault_password()
    {
        using var log = Log.Capture();
        var runner = Load(PuzzleDemoScene.Key);
        var puzzle = runner.Puzzle!;
        var c = puzzle.Controller;
        var current = (LevelObjectInputSequenceContent)c.m_CurrentSelectedAssignmentData!;
        Assert.Equal(InputSequencePuzzles.C1L5Prioritized, current.Key); // the prioritized one comes first
        Assert.Equal(LocalizationManager.GetText(current.AssignmentName), puzzle.Name.Text);
        Assert.Equal(4, puzzle.Screen.m_InputVisuals.Count);
        Assert.Equal(3, c.AllInputSequences.Count);
        Assert.All(c.AllInputSequences, e => Assert.Equal(4, e.InputSequence!.InputSequences.Count));

        // Orange becomes red and any other colour becomes orange, so the code differs from the
        // current answer at each position, whatever that answer is.
        var wrong = current.InputSequences.Select(x => x == ColoredInputType.Orange ? ColoredInputType.Red : ColoredInputType.Orange).ToList();
        Enter(puzzle, wrong);
        puzzle.Evaluate.Press();
        Assert.False(runner.GateOpen);
        Assert.Equal(LocalizationManager.GetText(current.WrongResponse), puzzle.Response.Text);
        Assert.True(puzzle.Screen.m_InputVisuals.All(s => s.m_InputResultTarget!.Enabled));
        puzzle.HintButton.Press();
        Assert.Equal(LocalizationManager.GetText(current.m_Hints[0]), puzzle.Hint.Text);

        // The row is full after the wrong code and would refuse more colours, so it has to be
        // cleared before the right code can go in.
        puzzle.Clear.Press();
        Assert.Empty(c.CurrentInputs);
        Assert.True(puzzle.Screen.m_InputVisuals.All(s => !s.m_InputResultTarget!.Enabled));
        Enter(puzzle, current.InputSequences);
        puzzle.Evaluate.Press();
        m_Host.Step();
        Assert.True(runner.GateOpen);
        Assert.Equal("CCCC", InputSequenceAnswerTests.Verdicts(c.CurrentEvaluation));
        Assert.Equal(LocalizationManager.GetText(current.CorrectResponse), puzzle.Response.Text);
        puzzle.Clear.Press();
        // The same button that only emptied the row after a wrong code also moves on to another
        // assignment once the current one is solved.
        Assert.NotSame(current, c.m_CurrentSelectedAssignmentData); // the next assignment after a solved one

        // The vault: the practice password is typed into the field, judged, and written nowhere.
        const string practice = "oefen paarse wolkenfiets";
        var input = InputSystem.Instance.Virtual;
        GameObject.Find("BU_Vault")!.GetComponent<Engine.UI.CanvasButton>()!.Press();
        m_Host.Step(2);
        // Typed characters go to the active field, so it has to be activated before the virtual
        // keyboard types.
        runner.Password!.Field.ActivateInputField();
        input.Type(practice);
        m_Host.Step(2);
        runner.Password.Submit.Press();
        m_Host.Step(2);
        Assert.Equal(PasswordVaultListener.Verdict.Strong, runner.Password.Vault.LastVerdict);
        Assert.Equal(LocalizationManager.GetText("DLG_C1L2_PASSWORD_STRONG"), GameObject.FindObjectOfType<Engine.Rendering.ScreenText>()!.Text);
        // The last word is looked for on its own as well, so a log entry that holds only part of
        // the password is also found.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(practice, StringComparison.Ordinal) || e.Text.Contains("wolkenfiets", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hard_puzzle_has_one_assignment_of_five_colours_and_the_demo_switches_between_the_two()
    {
        var runner = Load(PuzzleDemoScene.HardKey);
        var c = runner.Puzzle!.Controller;
        // Assert.Single fails unless there is exactly one assignment and returns it, so its length
        // can be checked in the same line.
        Assert.Equal(5, Assert.Single(c.AllInputSequences).InputSequence!.InputSequences.Count);
        Assert.Equal(5, runner.Puzzle.Screen.m_InputVisuals.Count);
        GameObject.Find("BU_OtherPuzzle")!.GetComponent<Engine.UI.CanvasButton>()!.Press();
        m_Host.Step(3);
        // The switch loads another scene with its own runner, so the runner is looked up again;
        // the one above belongs to the scene left behind.
        Assert.Equal(3, GameObject.FindObjectOfType<PuzzleDemoRunner>()!.Puzzle!.Controller.AllInputSequences.Count);
    }
}
