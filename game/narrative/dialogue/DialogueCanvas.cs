/*
 * Builds the whole dialogue interface in code and wires it to the components that run it. Build
 * creates the model stage first, then the background, the speech panels, the choices and the log,
 * handing each part the objects it depends on. Both speech panels share one model manager and its
 * render texture. Stretch and Place do the layout for all elements, and Text and Button build on
 * Place. The canvas stays inactive until the references are set, so new parts belong before the
 * final activation.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Input;
using Nimbrel.Localization;
using Quillon.DialogueGraph;
using Quillon.General;
using Quillon.Localization;

namespace Nimbrel;

/// <summary>
/// The dialogue canvases of a level's UI scene: the dialogue layer with its background, two speech panels (left and
/// right, each with its model picture), four choice buttons, the speaker-model stage, and the log with its toggle.
/// Laid out at 1920 x 1080.
/// </summary>
public static class DialogueCanvas
{
    /// <summary>
    /// Side length of the picture in layout units. The panel's text columns and the render texture
    /// are computed from it, so changing it moves the text too.
    /// </summary>
    public const int ModelImageSize = 300;
    public const int ChoiceButtonCount = 4;
    public const string LogTitleID = "DLG_UI_LOG";
    public const string PreviousID = "DLG_UI_PREVIOUS";
    public const string QuizEntryID = "DLG_UI_QUESTION";

    /// <summary>The stage lies far below the level, out of the level camera's reach.</summary>
    public static readonly Vector3 StagePosition = new(0, -2000, 0);

    private static Color Ink => Palette.Ink;
    private static Color Cloud => Palette.Cloud;
    private static Color Graphite => Palette.Graphite;
    private static Color Sky => Palette.Sky;
    private static Color Night => Palette.Night;

    public static DialogueUI Build(Transform? parent)
    {
        var canvasGo = new GameObject("DialogueCanvas", parent);
        // Made inactive, so that every component wakes with its references set.
        canvasGo.SetActive(false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 40;
        canvasGo.AddComponent<CanvasScaler>();

        // Must come before the speech panels, which copy the render texture reference while they
        // are built. The stage hangs on the parent and not on the canvas, so deactivating the
        // canvas does not deactivate it.
        var models = BuildStage(parent);
        // Created ahead of the panels because each one registers this component's ShowGlossary as
        // its link listener.
        var glossary = canvasGo.AddComponent<ShowGlossaryExplanation>();

        var general = Stretch(new GameObject("CG_Dialogue", canvasGo.Transform));
        var generalGroup = general.AddComponent<CanvasGroup>();
        var plate = Stretch(new GameObject("IM_BackgroundPlate", general.Transform));
        var plateImage = plate.AddComponent<CanvasImage>();
        plateImage.RaycastTarget = false;
        var picture = Stretch(new GameObject("IM_Background", plate.Transform)).AddComponent<CanvasImage>();
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;

        var speech = Stretch(new GameObject("CG_Speech", general.Transform));
        var speechGroup = speech.AddComponent<CanvasGroup>();
        // A transparent strip across the bottom 420 units, used as one large button. The speech
        // panels reach from 40 to 400 in height and so lie within it. It is created before them,
        // which makes it an earlier sibling.
        var area = Place(new GameObject("BU_DialoguePanel", speech.Transform), new Vector2(0, 0), new Vector2(0, 0), new Vector2(1920, 420), pivot: new Vector2(0, 0));
        area.AddComponent<CanvasImage>().Color = Color.Clear;
        var panelButton = area.AddComponent<CanvasButton>();

        // Added before the panels because their "previous" buttons take a handler of this object;
        // its own references to the panels can only follow once they exist.
        var ui = canvasGo.AddComponent<DialogueUI>();
        var left = BuildSpeechPanel(speech.Transform, DialogueSide.Left, models, ui, glossary, out var leftLinks);
        var right = BuildSpeechPanel(speech.Transform, DialogueSide.Right, models, ui, glossary, out var rightLinks);

        var choices = BuildChoicePanel(general.Transform);

        ui.m_GeneralCanvasGroup = generalGroup;
        ui.m_BackgroundImage = picture;
        ui.m_BackgroundImageBackground = plateImage;
        ui.m_SpeechCanvasGroup = speechGroup;
        ui.m_DialogueSpeechUIs.Add(left);
        ui.m_DialogueSpeechUIs.Add(right);
        ui.m_DialoguePanel = panelButton;
        ui.m_MultipleChoicePanel = choices;
        ui.m_OpenHyperlinkEventTextOnLeftSpeechPanel = leftLinks;
        ui.m_OpenHyperlinkEventTextOnRightSpeechPanel = rightLinks;

        // The log is a child of the canvas and not of CG_Dialogue, so the group that governs the
        // dialogue layer does not govern the log or its toggle.
        BuildLog(canvasGo.Transform);
        canvasGo.SetActive(true);
        return ui;
    }

    /// <summary>The skip-dialogue cheat of a level's cheat keys moves the dialogue on.</summary>
    public static void WireSkipCheat(CheatsManager cheats, DialogueUI ui)
    {
        ArgumentNullException.ThrowIfNull(cheats);
        ArgumentNullException.ThrowIfNull(ui);
        // An existing channel is kept, together with whatever already listens to it; a new one is
        // made only when the cheats have none.
        cheats.m_SkipDialogueCheatEvent ??= new EventChannel("SkipDialogueCheat");
        cheats.m_SkipDialogueCheatEvent.Add(ui.OnEventSkipDialogueCheat, ui);
    }

    private static DialogueModelManager BuildStage(Transform? parent)
    {
        var stage = new GameObject("DialogueModelStage", parent);
        stage.Transform.Position = StagePosition;
        var manager = stage.AddComponent<DialogueModelManager>();
        var cameraGo = new GameObject("CharacterCamera", stage.Transform);
        cameraGo.Transform.LocalPosition = new Vector3(0, 1.3f, -4.2f);
        cameraGo.Transform.LocalRotation = Rotation.Euler(6f, 0, 0);
        var camera = cameraGo.AddComponent<Camera>();
        // The component is disabled here and its object deactivated below. Nothing in this class
        // turns either on again; that is left to the users of the manager.
        camera.Enabled = false;
        camera.FieldOfView = 40f;
        // A short range is enough, as the camera stands about four units from the stage's origin.
        camera.FarClip = 30f;
        camera.ClearColor = Ink;
        cameraGo.SetActive(false);
        manager.m_CharacterCamera = camera;
        // 600 x 600 pixels for a picture of 300 units, so it stays sharp when the canvas is scaled
        // up to twice its size. The clear colour equals the panel's back colour, so the empty part
        // of the picture blends in.
        manager.m_RenderTexture = new RenderTexture(ModelImageSize * 2, ModelImageSize * 2) { ClearColor = Ink };
        return manager;
    }

    private static DialogueSpeechUI BuildSpeechPanel(Transform parent, DialogueSide side, DialogueModelManager models, DialogueUI ui,
        ShowGlossaryExplanation glossary, out OpenHyperlinkEventText links)
    {
        bool isLeft = side == DialogueSide.Left;
        string name = isLeft ? "VE_SpeechLeft" : "VE_SpeechRight";
        // Serves as anchor and pivot at once, which mirrors the panels: the left one covers x 40
        // to 1360 of the 1920 units, the right one 560 to 1880. They overlap in the middle.
        var anchor = new Vector2(isLeft ? 0 : 1, 0);
        var go = Place(new GameObject(name, parent), anchor, new Vector2(isLeft ? 40 : -40, 40), new Vector2(1320, 360), pivot: anchor);
        var back = go.AddComponent<CanvasImage>();
        back.Color = Ink;
        back.RaycastTarget = false;
        back.Element.Style.SetBorderRadius(36);
        var group = go.AddComponent<CanvasGroup>();

        // Left edge of the picture inside the panel: 30 on the left side, 1320 - 30 - 300 = 990 on
        // the right side, so the picture sits at the outer edge.
        float imageX = isLeft ? 30 : 1320 - 30 - ModelImageSize;
        // The text takes the remaining width. It starts at 362 in the left panel and at 32 in the
        // right; being 910 wide, it ends at 1272 or at 942, which is 48 short of the right panel's
        // picture.
        float textX = isLeft ? 30 + ModelImageSize + 32 : 32;
        var model = Place(new GameObject("IM_Model", go.Transform), new Vector2(0, 1), new Vector2(imageX, -30), new Vector2(ModelImageSize, ModelImageSize)).AddComponent<CanvasImage>();
        model.Texture = models.m_RenderTexture;
        model.RaycastTarget = false;
        model.Element.Style.SetBorderRadius(24);
        // Occupies exactly the same rectangle as the model picture, so the two are alternatives
        // for one place. The panel component receives both.
        var sprite = Place(new GameObject("IM_Portrait", go.Transform), new Vector2(0, 1), new Vector2(imageX, -30), new Vector2(ModelImageSize, ModelImageSize)).AddComponent<CanvasImage>();
        sprite.RaycastTarget = false;
        sprite.PreserveAspect = true;

        var nameText = Text(go.Transform, "LA_SpeakerName", new Vector2(textX, -28), new Vector2(700, 56), 40, Cloud, bold: true);
        var speech = Text(go.Transform, "LA_SpeechText", new Vector2(textX, -96), new Vector2(1320 - ModelImageSize - 110, 236), 32, Cloud, wrap: true);
        // Text switches pointer hits off for every label; this one needs them back so that links
        // inside the speech can be clicked.
        speech.RaycastTarget = true;
        var animator = speech.GameObject.AddComponent<TaggedTextAnimator>();
        animator.m_TextField = speech;
        links = speech.GameObject.AddComponent<OpenHyperlinkEventText>();
        links.m_LinkDetailToRaiseEventOn = DialogueSpeechUI.GlossaryLinkDetail;
        links.m_OnInteraction.AddListener(glossary.ShowGlossary);

        // At the end of the name row, on the text's side: the name starts where the text does.
        float previousX = isLeft ? 1320 - 24 - 200 : imageX - 32 - 200;
        // The button covers x 1096 to 1296 in the left panel and 758 to 958 in the right. The
        // 700-wide name ends at 1062 or 732, so they do not collide, and the button's lower edge
        // at 96 is where the speech text begins.
        var previous = Button(go.Transform, "BU_PreviousLine", PreviousID, new Vector2(previousX, -24), new Vector2(200, 72), 28);
        previous.OnClick.AddListener(ui.OnPreviousLine);

        var panel = go.AddComponent<DialogueSpeechUI>();
        panel.m_Side = side;
        panel.m_CanvasGroup = group;
        panel.m_NameText = nameText;
        panel.m_SpeechText = speech;
        panel.m_SpeechTextAnimator = animator;
        panel.m_DialogueModelManager = models;
        panel.m_ModelImage = model;
        panel.m_SpriteImage = sprite;
        panel.m_PreviousDialogue = previous;
        return panel;
    }

    private static DialogueMultipleChoiceUI BuildChoicePanel(Transform parent)
    {
        // Four rows of 112 units give a height of 448. Each row holds an 88-unit button and a gap
        // of 24, so the row height here and the step in the loop must change together.
        var go = Place(new GameObject("VE_Choices", parent), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1000, ChoiceButtonCount * 112), pivot: new Vector2(0.5f, 1));
        var panel = go.AddComponent<DialogueMultipleChoiceUI>();
        for (int i = 0; i < ChoiceButtonCount; i++)
        {
            // No text ID is passed, so the label gets no localization component; its text is to be
            // set through m_ChoiceLabels.
            var button = Button(go.Transform, "BU_Choice" + (i + 1), null, new Vector2(0, -i * 112), new Vector2(1000, 88), 34);
            panel.m_ChoiceButtons.Add(button);
            // Inactive objects must be included because the canvas is still inactive at this
            // point. Buttons and labels are added in step, so one index refers to the same choice
            // in both lists.
            panel.m_ChoiceLabels.Add(button.GetComponentInChildren<CanvasText>(includeInactive: true)!);
        }
        go.SetActive(false);
        return panel;
    }

    private static DialogueHistory BuildLog(Transform parent)
    {
        // On the left edge, clear of the level's top bar and panels; the log opens beside it.
        var toggle = Button(parent, "BU_DialogueLog", LogTitleID, new Vector2(40, 0), new Vector2(220, 88), 34, anchor: new Vector2(0, 0.5f));

        // Starts at x 284, which leaves 24 units beside the toggle that ends at 260.
        var go = Place(new GameObject("VE_DialogueLog", parent), new Vector2(0, 0.5f), new Vector2(284, 410), new Vector2(760, 820), pivot: new Vector2(0, 0.5f));
        var back = go.AddComponent<CanvasImage>();
        back.Color = Night;
        back.Element.Style.SetBorderRadius(36);
        go.AddComponent<CanvasGroup>();
        var controller = go.AddComponent<CanvasGroupController>();
        controller.m_HideOnCreated = true;
        Text(go.Transform, "LA_LogTitle", new Vector2(32, -24), new Vector2(600, 56), 40, Cloud, bold: true, id: LogTitleID);

        // The window that the entries scroll in: 32 units of margin left, right and below, and 96
        // above for the title, hence 760 - 64 = 696 by 820 - 128 = 692.
        var viewport = Place(new GameObject("Viewport", go.Transform), new Vector2(0, 1), new Vector2(32, -96), new Vector2(696, 692));
        viewport.AddComponent<CanvasImage>().Color = Color.Clear;
        // The height starts at zero and is driven by the size fitter from the entries stacked
        // inside; the width matches the viewport, so scrolling is only needed vertically.
        var content = Place(new GameObject("Content", viewport.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(696, 0));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = go.AddComponent<CanvasScrollRect>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();

        // A pattern for the entries, kept inactive and outside Content so that the layout does not
        // count it as a row. Its title of 40 and text of 110 units add up to the height of 150.
        var template = Place(new GameObject("HistoryEntry", go.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(696, 150));
        var entry = template.AddComponent<DialogueHistoryPanel>();
        entry.m_Title = Text(template.Transform, "LA_EntryTitle", Vector2.Zero, new Vector2(696, 40), 24, Palette.Sun, bold: true);
        entry.m_Text = Text(template.Transform, "LA_EntryText", new Vector2(0, -40), new Vector2(696, 110), 24, Cloud, wrap: true);
        template.SetActive(false);

        var history = go.AddComponent<DialogueHistory>();
        history.m_CanvasGroupController = controller;
        history.m_TextLineTemplate = entry;
        history.m_ScrollRect = scroll;
        history.m_TextLineHolder = content.Transform;
        history.m_QuestionLocalizationID = QuizEntryID;
        toggle.OnClick.AddListener(controller.Toggle);
        return history;
    }

    private static CanvasButton Button(Transform parent, string name, string? textID, Vector2 position, Vector2 size, float fontSize, Vector2? anchor = null)
    {
        // Anchor and pivot are the same point, so the position is the distance between matching
        // corners or edges of button and parent. Without an anchor both are the top left corner.
        var a = anchor ?? new Vector2(0, 1);
        var go = Place(new GameObject(name, parent), a, position, size, pivot: a);
        var image = go.AddComponent<CanvasImage>();
        image.Color = Sky;
        image.Element.Style.SetBorderRadius(24);
        // The label is inset by 16 on both sides: a button 200 wide leaves 168 for its text.
        Text(go.Transform, "Label", new Vector2(16, 0), new Vector2(size.X - 32, size.Y), fontSize, Graphite, bold: true, center: true, id: textID);
        return go.AddComponent<CanvasButton>();
    }

    private static CanvasText Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, bool wrap = false, bool center = false, string? id = null)
    {
        var go = Place(new GameObject(name, parent), new Vector2(0, 1), position, size);
        // The name is moved from the rectangle's element to the label's, so that a search by name
        // finds the label and not two elements.
        go.GetComponent<RectTransform>()!.Element.Name = "";
        var text = go.AddComponent<CanvasText>();
        text.Label.Name = name;
        text.FontSize = fontSize;
        text.Color = color;
        if (bold) text.FontStyle = FontStyle.Bold;
        text.Wrap = wrap;
        text.Alignment = center ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft;
        // Pointer hits go to what lies beneath, such as the button a label belongs to.
        text.RaycastTarget = false;
        // With an ID, a component supplies the text from the localization; without one the label
        // stays as it is until other code writes to it.
        if (id != null)
        {
            var localized = go.AddComponent<LocalizedLabelUI>();
            localized.m_CanvasLabel = text;
            localized.SetLocalizationID(id);
        }
        return text;
    }

    private static GameObject Stretch(GameObject go)
    {
        // Uses a rectangle the object already has and adds one only when it is missing.
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.Stretch();
        rt.Element.Name = go.Name;
        return go;
    }

    private static GameObject Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Both anchors are one point, so the size is absolute and does not follow the parent. The
        // default pivot and the usual anchor are the top left corner; positions then run right
        // with positive x and down with negative y, so (32, -24) lies 32 in and 24 below the
        // corner.
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0, 1);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        rt.Element.Name = go.Name;
        return go;
    }
}
