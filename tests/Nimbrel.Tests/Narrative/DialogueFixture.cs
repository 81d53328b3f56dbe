/*
 * Gives dialogue tests a small headless level with a turn manager, canvases, loaded texts and two
 * speakers. The constructor loads the texts before it builds the canvases; a test then makes a
 * tree with Tree or Lines, moves it on with Continue, Complete or Press, and reads Shown, Blocked,
 * Popups and Analytics. Dispose has to run, since the popup and analytics handlers hang on static
 * events and would outlive the fixture.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Dialogue;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Protocol.Json;
using Quillon.DialogueGraph;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Tests.Narrative;

/// <summary>The level's dialogue canvases and turn manager, headless, with the built-in texts loaded and two speakers.</summary>
internal sealed class DialogueFixture : IDisposable
{
    public readonly HeadlessHost Host = new(delta: 0.05f);
    public readonly CapturingLogSink Log = Engine.Runtime.Log.Capture();
    public readonly List<string> Popups = new();
    public readonly List<string> Analytics = new();
    public readonly VirtualInput Input;
    public readonly LevelTurnManager Turns;
    public readonly DialogueUI UI;
    public readonly CharacterTypeDefinition Rud = CharacterTypeDefinition.Create("DLG_NAME_RUD", DialogueSide.Left, Palette.Sky, DialogueModelTemplates.Rud);
    /// <summary>
    /// Raziz is created without a model, unlike Rud, so tests have a speaker of either kind.
    /// </summary>
    public readonly CharacterTypeDefinition Raziz = CharacterTypeDefinition.Create("DLG_NAME_RAZIZ", DialogueSide.Right, Palette.Sun);
    private readonly PopupSystem.PopupDelegate m_Popup;

    /// <summary>
    /// Exists only to run the loading routine, which is started on a component.
    /// </summary>
    private sealed class Loader : Component { }

    public DialogueFixture()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        QuillonNodes.Register();
        Input = InputSystem.Instance.Virtual;
        _ = NBInput.Input;
        // Confirms each popup within the event; the delegate is kept in a field so that Dispose
        // removes the same one.
        m_Popup = data => { Popups.Add(data.Title); data.PressOk(); };
        PopupSystem.ShowPopupEvent += m_Popup;
        AnalyticsDataSender.EventRaised += RaisedHandler;
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        new GameObject("Texts").AddComponent<Loader>().StartRoutine(LocalizationManager.LoadFromCacheOrBakedJSON());
        Assert.True(Host.StepUntil(LocalizationManager.IsCurrentLanguageLoaded, 600), "the texts never loaded");
        new GameObject("EventSystem").AddComponent<UIEventSystem>();
        Turns = new GameObject("Level").AddComponent<LevelTurnManager>();
        UI = DialogueCanvas.Build(null);
        Host.Step();
    }

    /// <summary>
    /// Turns an event into one line, such as "start id=a;side=left"; without fields the name is
    /// followed by a single space.
    /// </summary>
    private void RaisedHandler(string name, IReadOnlyDictionary<string, string> fields) =>
        Analytics.Add(name + " " + string.Join(";", fields.Select(f => f.Key + "=" + f.Value)));

    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= m_Popup;
        AnalyticsDataSender.EventRaised -= RaisedHandler;
        Log.Dispose();
        Host.World.Quit();
    }

    public DialogueSpeechUI Left => UI.m_DialogueSpeechUIs[0];
    public DialogueSpeechUI Right => UI.m_DialogueSpeechUIs[1];
    public DialogueMultipleChoiceUI Choices => UI.m_MultipleChoicePanel!;
    /// <summary>
    /// Inactive objects are searched too, so a closed history is also found.
    /// </summary>
    public DialogueHistory History => GameObject.FindObjectOfType<DialogueHistory>(includeInactive: true)!;

    /// <summary>A tree of our JSON whose actors "rud" and "raziz" are the two speakers.</summary>
    public DialogueTree Tree(string json)
    {
        // An actor key other than rud or raziz resolves to null.
        var tree = DialogueTree.FromJson(JsonNode.Parse(json)!, "test", key => key switch { "rud" => Rud, "raziz" => Raziz, _ => null }, out var errors);
        Assert.True(tree != null, string.Join("\n", errors));
        return tree!;
    }

    /// <summary>Lines a, b, ... of Rud (or Raziz for ids starting with "z"), one after the other.</summary>
    public DialogueTree Lines(params (string Id, string TextID)[] lines)
    {
        string nodes = string.Join(",", lines.Select(l => "{\"id\":\"" + l.Id + "\",\"kind\":\"QuillonStatementNode\",\"actor\":\"" + (l.Id.StartsWith('z') ? "Z" : "R") + "\",\"statement\":{\"id\":\"" + l.TextID + "\"}}"));
        // Zipping the lines with themselves shifted by one links neighbours: a, b, zc gives a to b
        // and b to zc, with zc spoken by Raziz. A single line gets no link.
        string links = string.Join(",", lines.Zip(lines.Skip(1)).Select(p => "{\"from\":\"" + p.First.Id + "\",\"to\":\"" + p.Second.Id + "\"}"));
        return Tree("{\"actors\":{\"R\":\"rud\",\"Z\":\"raziz\"},\"nodes\":[" + nodes + "],\"connections\":[" + links + "]}");
    }

    public void Continue() => UI.NextLine(false);

    /// <summary>A continue that completes a running reveal, and the reveal's next step (at most one interval later).</summary>
    public void Complete()
    {
        Continue();
        // 0.11 s is just over two of the host's 0.05 s frames.
        Host.StepSeconds(0.11f);
    }

    /// <summary>Presses and releases a key through the input system, a frame each.</summary>
    public void Press(Key key)
    {
        Input.Press(key);
        Host.Step();
        Input.Release(key);
        Host.Step();
    }

    public string? Shown => UI.CurrentSubtitle?.statement.text;

    /// <summary>
    /// Looks only for the dialogue's own key; blocks held under other keys do not count.
    /// </summary>
    public bool Blocked => Turns.PlayerInputBlocker.ActiveKeys.Contains(DialogueUI.c_InputBlockerKey);

    /// <summary>Puts the pointer on the first glyph of the first link of a panel's text.</summary>
    public void PointAtLink(DialogueSpeechUI panel)
    {
        // The layout must be up to date before glyph positions are read. The text needs at least
        // one link, or Links[0] throws.
        UIPanel.Instance.Layout();
        var text = panel.m_SpeechText!;
        var info = text.TextInfo;
        var glyph = info.Glyphs[info.Links[0].FirstCharacterIndex];
        // The glyph's rectangle is relative to its label: a label at (100, 40) and a glyph centre
        // of (6, 8) give the point (106, 48).
        var at = text.Label.WorldBound.Position + glyph.Rect.Center;
        UIPanel.Instance.InjectPointerMove(at);
        Host.Step();
    }

    public static Vector2 Center(UIRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
