/*
 * Assembles the puzzle as a tree of game objects and connects its parts through events. The root,
 * switched off, carries the controller and the flow; the panel under it holds the labels, slots
 * and buttons that Text, SlotTemplate and Button place. Button clicks call the controller, whose
 * events in turn write the responses, play the sounds and, when an assignment is chosen, make the
 * flow write its texts. Positions inside the panel are offsets from the top left corner, so y
 * values grow more negative downwards. The puzzle starts only when the caller switches the root
 * on.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.LevelObjects;
using Nimbrel.UI;

namespace Nimbrel.Narrative;

/// <summary>
/// Builds a colour-sequence puzzle for a level's UI: the controller with its assignments, the screen with its
/// slots, the colour buttons (each marked by a letter too), Evaluate and Clear, the assignment's texts, picture
/// and hint, and the puzzle's sounds. The level wires the success events to what opens.
/// </summary>
public static class InputSequencePuzzleCanvas
{
    /// <summary>
    /// Inner is 840 - 2 * 32 = 776, the width between the paddings. The rows in Build have fixed y
    /// values; the last, the hint at -904, ends at 904 + 88 = 992, which leaves 24 of the 1016. A
    /// further row needs a greater PanelHeight.
    /// </summary>
    public const float PanelWidth = 840f, PanelHeight = 1016f, Padding = 32f, Inner = PanelWidth - 2 * Padding;
    /// <summary>
    /// SlotSize is the colour square only; a whole slot is 72 higher for the verdict shape. Five
    /// slots with gaps of 16 take 5 * 128 + 4 * 16 = 704 of the 776 in the row; a sixth would need
    /// 848.
    /// </summary>
    public const float SlotSize = 128f, ButtonHeight = 88f, ButtonWidth = 200f;

    /// <summary>Where a third button of the Evaluate row goes (a story lock's Close): right of Clear, 24 apart.</summary>
    public static Vector2 ThirdButton => new(Padding + 324 + ButtonWidth + 24, -712);

    /// <summary>The colours in button order, each with its letter's text id.</summary>
    public static readonly (ColoredInputType Colour, string Letter)[] Buttons =
    {
        (ColoredInputType.Red, "UI_PUZZLE_LETTER_RED"), (ColoredInputType.Blue, "UI_PUZZLE_LETTER_BLUE"),
        (ColoredInputType.Green, "UI_PUZZLE_LETTER_GREEN"), (ColoredInputType.Yellow, "UI_PUZZLE_LETTER_YELLOW"),
        (ColoredInputType.Purple, "UI_PUZZLE_LETTER_PURPLE"), (ColoredInputType.Orange, "UI_PUZZLE_LETTER_ORANGE"),
    };

    /// <summary>The colour each puzzle colour shows as (the palette's colour-safe hues).</summary>
    public static List<LevelObjectInputTypeColorPair> ColourTable() => new()
    {
        new() { mColoredInputType = ColoredInputType.Red, m_LevelObjectInputColor = Palette.Vermillion },
        new() { mColoredInputType = ColoredInputType.Blue, m_LevelObjectInputColor = Palette.Blue },
        new() { mColoredInputType = ColoredInputType.Green, m_LevelObjectInputColor = Palette.Leaf },
        new() { mColoredInputType = ColoredInputType.Yellow, m_LevelObjectInputColor = Palette.Sun },
        new() { mColoredInputType = ColoredInputType.Purple, m_LevelObjectInputColor = Palette.Berry },
        new() { mColoredInputType = ColoredInputType.Orange, m_LevelObjectInputColor = Palette.Orange },
    };

    /// <summary>
    /// What Build hands back for further wiring. Panel is not the root: the object to switch on is
    /// the one Controller and Flow sit on. The required members make the compiler refuse an
    /// initializer that leaves a part out.
    /// </summary>
    public sealed class Puzzle
    {
        public required InputSequenceController Controller;
        public required InputSequenceScreenController Screen;
        public required InputSequenceAssignmentFlow Flow;
        public required GameObject Panel;
        public required CanvasButton Evaluate;
        public required CanvasButton Clear;
        public required CanvasButton HintButton;
        public required CanvasText Name;
        public required CanvasText Difficulty;
        public required CanvasText Assignment;
        public required CanvasText Hint;
        public required CanvasText Response;
        public required CanvasImage Picture;
        public required Dictionary<ColoredInputType, CanvasButton> ColourButtons;
    }

    /// <summary>The assignments by catalog key ("definitions/input_sequence/..."); a missing one is logged and left out.</summary>
    public static List<LevelObjectInputSequenceContent> Assignments(IEnumerable<string> keys)
    {
        // Keeps the order of the keys, which counts: the flow shows the first assignment at the
        // start and bots step through the list in order. Behind a missing key the later
        // assignments move up one place.
        var list = new List<LevelObjectInputSequenceContent>();
        foreach (var key in keys)
        {
            var a = Definitions.Get<LevelObjectInputSequenceContent>(key);
            if (a == null) Log.Error("No input sequence assignment " + key);
            else list.Add(a);
        }
        return list;
    }

    /// <summary>
    /// The whole puzzle under <paramref name="parent"/>, built switched off so every component meets its authored
    /// values; the caller activates <paramref name="parent"/>'s objects (or the returned root) when done.
    /// </summary>
    public static Puzzle Build(Transform? parent, IReadOnlyList<LevelObjectInputSequenceContent> assignments,
        IEnumerable<LevelObjectInputSequence>? prioritized = null)
    {
        var root = new GameObject("Input Sequence Puzzle", parent);
        // Comes before any component is added: on start the controller copies its entries and the
        // flow subscribes to its controller, and at this point there would be neither entries nor
        // a controller to find.
        root.SetActive(false);
        var controller = root.AddComponent<InputSequenceController>();
        // Each assignment gets an entry with its own events; its position here is the index the
        // controller chooses by.
        foreach (var a in assignments) controller.m_AllInputSequences.Add(new InputSequenceData { m_InputSequence = a });
        // Compared with the entries' answers at each pick, so one that is not among the
        // assignments has no effect.
        if (prioritized != null) controller.m_PrioritizeInRandomPickInputSequences.AddRange(prioritized);
        var flow = root.AddComponent<InputSequenceAssignmentFlow>();
        flow.m_Controller = controller;

        var canvasGo = new GameObject("PuzzleCanvas", root.Transform);
        canvasGo.AddComponent<Canvas>().SortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        // Hung from the top right corner: x = -840 - 32 = -872 leaves 32 free to the right of the
        // panel, the same as above it.
        var panel = CanvasBuilder.PlaceNamed(new GameObject("VE_Puzzle", canvasGo.Transform), new Vector2(1, 1), new Vector2(-PanelWidth - Padding, -Padding), new Vector2(PanelWidth, PanelHeight));
        panel.AddComponent<CanvasImage>().Color = Palette.Ink;
        var t = panel.Transform;

        var name = Text(t, "LA_AssignmentName", new Vector2(Padding, -Padding), new Vector2(Inner, 64), 40, Palette.Cloud, bold: true);
        var difficulty = Text(t, "LA_AssignmentDifficulty", new Vector2(Padding, -100), new Vector2(Inner, 36), 24, Palette.Sun);
        var picture = CanvasBuilder.PlaceNamed(new GameObject("IM_AssignmentImage", t), new Vector2(0, 1), new Vector2(Padding, -152), new Vector2(160, 160)).AddComponent<CanvasImage>();
        picture.RaycastTarget = false;
        // Starts 184 further in, past the 160 wide picture and a gap of 24, and is 184 narrower so
        // that it still ends at the right padding.
        var assignment = Text(t, "LA_Assignment", new Vector2(Padding + 184, -152), new Vector2(Inner - 184, 200), 30, Palette.Cloud, wrap: true);

        var slots = CanvasBuilder.PlaceNamed(new GameObject("VE_Slots", t), new Vector2(0, 1), new Vector2(Padding, -376), new Vector2(Inner, SlotSize + 72));
        var row = slots.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        // Without forced expansion the slots keep their own size instead of spreading over the
        // row.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var template = SlotTemplate(slots.Transform);

        var colours = new Dictionary<ColoredInputType, CanvasButton>();
        float x = Padding;
        var table = ColourTable();
        foreach (var (colour, letter) in Buttons)
        {
            // Each colour in Buttons needs its row in ColourTable, or First throws. Six buttons of
            // 112 with gaps of 16 take 752 of the 776, so a seventh does not fit at this size.
            var button = Button(t, "BU_" + colour, letter, new Vector2(x, -600), 112, table.First(p => p.coloredInputType == colour).LevelObjectInputColor);
            var send = button.GameObject.AddComponent<LevelObjectSendInput>();
            send.m_sendInput = colour;
            // The variable send belongs to one turn of the loop, so each listener keeps the
            // component, and with it the colour, of its own button.
            button.OnClick.AddListener(() => send.OnEventSendInputType(controller));
            colours[colour] = button;
            x += 112 + 16;
        }

        var evaluate = Button(t, "BU_Evaluate", "UI_PUZZLE_EVALUATE", new Vector2(Padding, -712), 300, Palette.Sky);
        evaluate.OnClick.AddListener(controller.OnEventEvaluateInput);
        // 324 is Evaluate's width of 300 plus a gap of 24. ThirdButton repeats this sum and the
        // row's y, so they must change together: 32 + 324 + 200 + 24 = 580.
        var clear = Button(t, "BU_Clear", "UI_PUZZLE_CLEAR", new Vector2(Padding + 324, -712), ButtonWidth, Palette.Cloud);
        clear.OnClick.AddListener(controller.OnEventDeleteAllInput);
        var response = Text(t, "LA_Response", new Vector2(Padding, -824), new Vector2(Inner, 72), 30, Palette.Cloud, wrap: true);
        var hintButton = Button(t, "BU_Hint", "UI_PUZZLE_HINT", new Vector2(Padding, -904), 200, Palette.Berry);
        var hint = Text(t, "LA_Hint", new Vector2(Padding + 224, -904), new Vector2(Inner - 224, 88), 26, Palette.Cloud, wrap: true);
        // Both hint operations move the one cursor, so the button shows the text only.
        hintButton.OnClick.AddListener(() => hint.Text = controller.OnEventGetNextHint(false));

        // The flow passes over a place that is null, so one forgotten here stays empty without an
        // error.
        flow.m_Name = name;
        flow.m_Difficulty = difficulty;
        flow.m_Assignment = assignment;
        flow.m_Picture = picture;
        // The controller raises the event of the chosen entry only, so each entry needs the
        // listener. Hint and response are emptied because they belong to the assignment shown
        // before.
        foreach (var entry in controller.m_AllInputSequences)
            entry.m_InitializeEvent.AddListener(() =>
            {
                flow.WriteAssignment();
                hint.Text = "";
                response.Text = "";
            });
        // The controller settles which entry was judged before it raises either event, so the
        // label gets that entry's response.
        controller.m_FailEvent.AddListener(() => controller.OnEventGetResponseWrong(response));
        controller.m_SuccessfulInputEvent.AddListener(() => controller.OnEventGetResponseCorrect(response));
        WireSounds(controller);

        var screen = panel.AddComponent<InputSequenceScreenController>();
        screen.m_ColoredInputController = controller;
        screen.m_LevelObjectInputVisual = template;
        return new Puzzle
        {
            Controller = controller, Screen = screen, Flow = flow, Panel = panel, Evaluate = evaluate, Clear = clear, HintButton = hintButton,
            Name = name, Difficulty = difficulty, Assignment = assignment, Hint = hint, Response = response, Picture = picture, ColourButtons = colours,
        };
    }

    private static void WireSounds(InputSequenceController controller)
    {
        static SoundEffectTypeDefinition? Sound(string name) => Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/" + name);
        var input = Sound("sequence_input");
        var right = Sound("sequence_right");
        var wrong = Sound("sequence_wrong");
        // A sound without a definition gets no listener and the puzzle goes on without it. A
        // colour refused because the input is full or already evaluated raises no
        // OnInputReceivedEvent, so it makes no sound.
        if (input != null) controller.OnInputReceivedEvent += () => input.Play();
        if (right != null) controller.m_SuccessfulInputEvent.AddListener(() => right.Play());
        if (wrong != null) controller.m_FailEvent.AddListener(() => wrong.Play());
    }

    /// <summary>One slot: a colour square on a night frame, the verdict shape beneath it.</summary>
    private static GameObject SlotTemplate(Transform parent)
    {
        var slot = CanvasBuilder.PlaceNamed(new GameObject("Slot", parent), new Vector2(0, 1), Vector2.Zero, new Vector2(SlotSize, SlotSize + 72));
        var frame = CanvasBuilder.PlaceNamed(new GameObject("Frame", slot.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(SlotSize, SlotSize)).AddComponent<CanvasImage>();
        frame.Color = Palette.Night;
        // The slot's three images take no pointer hits, since a slot only displays.
        frame.RaycastTarget = false;
        // An inset of 12 on each side leaves a square of 104, so the frame behind it shows as a
        // border.
        var colour = CanvasBuilder.PlaceNamed(new GameObject("IM_Colour", slot.Transform), new Vector2(0, 1), new Vector2(12, -12), new Vector2(SlotSize - 24, SlotSize - 24)).AddComponent<CanvasImage>();
        colour.RaycastTarget = false;
        // (128 - 56) / 2 = 36 centres the shape under the square. Downwards, 128 + 12 + 56 = 196
        // fits the slot's height of 200.
        var result = CanvasBuilder.PlaceNamed(new GameObject("IM_Result", slot.Transform), new Vector2(0, 1), new Vector2((SlotSize - 56) / 2, -SlotSize - 12), new Vector2(56, 56)).AddComponent<CanvasImage>();
        result.RaycastTarget = false;
        var visual = slot.AddComponent<LevelObjectInputFeedbackVisual>();
        visual.m_InputTypeTarget = colour;
        visual.m_InputResultTarget = result;
        visual.m_InputFeedbackCorrectSprite = InputFeedbackShapes.Correct();
        visual.m_InputFeedbackPossibleSprite = InputFeedbackShapes.Possible();
        visual.m_InputFeedbackIncorrectSprite = InputFeedbackShapes.Incorrect();
        // The buttons are painted from the same table, so a slot shows the hue of the button that
        // was pressed.
        visual.m_InputTypeColors = ColourTable();
        return slot;
    }

    /// <summary>
    /// The height is fixed at ButtonHeight, and the label covers the whole button. Here textID is
    /// the id of a text, not its wording: the label is made empty and is filled through Localized.
    /// </summary>
    public static CanvasButton Button(Transform parent, string name, string textID, Vector2 position, float width, Color colour)
    {
        var go = CanvasBuilder.PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, new Vector2(width, ButtonHeight));
        CanvasBuilder.Localized(Text(go.Transform, "Label", Vector2.Zero, new Vector2(width, ButtonHeight), 34, Palette.Graphite, bold: true, center: true), textID);
        var button = CanvasBuilder.AddButton(go, colour);
        // A recorded route presses the puzzle by event clicks on its buttons, as on any scene object; a shown and
        // interactable button only.
        go.AddComponent<EventOnClick>().m_OnMousePressedEvent!.AddListener(button.Press);
        return button;
    }

    /// <summary>A label named like its object, so window checks read its text.</summary>
    public static CanvasText Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, bool wrap = false, bool center = false)
    {
        var go = CanvasBuilder.PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, size);
        // The box's element gives up its name and the label's element takes it below, so the name
        // leads to the element that holds the text and not to the box around it.
        go.GetComponent<RectTransform>()!.Element.Name = "";
        var text = CanvasBuilder.AddText(go, "", fontSize, color, center ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft);
        text.Label.Name = name;
        if (bold) text.FontStyle = FontStyle.Bold;
        text.Wrap = wrap;
        return text;
    }
}
