/*
 * Adds display data and a hint cursor to the inherited answer. FromJson fills the fields from the
 * definition, while the cursor sits in RunState beside the solved mark. GetNextHint and
 * GetNextHintImage both read at that cursor and then advance it, so calling one also moves the
 * other on.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Narrative;

/// <summary>One assignment of the colour-sequence puzzle: its answer with texts, a picture, hints and responses.</summary>
[DefinitionKind("input_sequence")]
public class LevelObjectInputSequenceContent : LevelObjectInputSequence
{
    public string m_AssignmentName = "";
    public string m_AssignmentText = "";
    public Sprite? m_AssignmentImage;
    public string m_AssingmentDifficulty = "";
    public List<string> m_Hints = new();
    public List<Sprite?> m_HintImages = new();
    public string m_CorrectResponse = "";
    public string m_WrongResponse = "";

    public string AssignmentName => m_AssignmentName;
    public string AssingmentText => m_AssignmentText;
    public Sprite? AssingmentImage => m_AssignmentImage;
    public string AssignmentDifficulty => m_AssingmentDifficulty;
    public string CorrectResponse => m_CorrectResponse;
    public string WrongResponse => m_WrongResponse;

    public int CurrentHint => RunState.CurrentHint;

    public override void Reset()
    {
        base.Reset();
        RunState.CurrentHint = 0;
    }

    /// <summary>
    /// Returns the hint at the cursor, then advances: three hints give indexes 0, 1, 2 and then 0
    /// again. Without hints the cursor stays put.
    /// </summary>
    public string GetNextHint()
    {
        if (m_Hints.Count == 0) return "";
        var marks = RunState;
        var hint = m_Hints[marks.CurrentHint];
        marks.CurrentHint = (marks.CurrentHint + 1) % m_Hints.Count;
        return hint;
    }

    /// <summary>The image at the shared cursor; the cursor wraps by the number of hint texts.</summary>
    public Sprite? GetNextHintImage()
    {
        if (m_Hints.Count == 0) return null;
        var marks = RunState;
        // Fewer images than texts is allowed: with three texts and one image, the calls from 0
        // give the image, null, null.
        var image = marks.CurrentHint < m_HintImages.Count ? m_HintImages[marks.CurrentHint] : null;
        marks.CurrentHint = (marks.CurrentHint + 1) % m_Hints.Count;
        return image;
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        // The colours are read first; an unknown one throws, and nothing below is loaded.
        base.FromJson(json, reader);
        m_AssignmentName = json["assignment_name"].AsString;
        m_AssignmentText = json["assignment_text"].AsString;
        m_AssignmentImage = FlatPicture.FromJson(json["assignment_image"], Name + "_image");
        m_AssingmentDifficulty = json["assingment_difficulty"].AsString;
        foreach (var hint in json["hints"]) m_Hints.Add(hint.AsString);
        int n = 0;
        // Names count from 0, as in "_hint_0", and each node adds one entry, keeping images
        // aligned with their index.
        foreach (var image in json["hint_images"]) m_HintImages.Add(FlatPicture.FromJson(image, Name + "_hint_" + n++));
        m_CorrectResponse = json["correct_response"].AsString;
        m_WrongResponse = json["wrong_response"].AsString;
    }
}
