using Engine.Dialogue;
using Engine.Mathematics;
using Engine.UI;
using Protocol.Json;

namespace Quillon.DialogueGraph;

/// <summary>Says one statement and goes on through its first output once the player continues.</summary>
public sealed class QuillonStatementNode : DTNode
{
    public QuillonStatement statement = new("LOCALIZATION_ID");
    public Sprite? m_BackgroundSprite;
    public Color m_BackgroundColor = new(52 / 255f, 0, 93 / 255f, 1);
    public BBParameter<DialogueModelAnimation> m_DialogueAnimation = new(new DialogueModelAnimation(0));

    public QuillonStatement Statement => statement;

    public override bool requireActorSelection => true;

    /// <summary>{"statement": {"id", "debug_text"?}, "animation"?: index or {"variable"}, "background_color"?: "#RRGGBB"}.</summary>
    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        statement = QuillonNodes.ReadStatement(json["statement"], reader) ?? statement;
        m_DialogueAnimation = reader.Parameter(json["animation"], new DialogueModelAnimation(0), j => new DialogueModelAnimation(j.AsInt));
        if (json["background_color"].Exists && !Color.TryParseHex(json["background_color"].AsString, out m_BackgroundColor))
            reader.Error("\"background_color\" is not a colour");
    }

    public override Status OnExecute(Component? agent, Blackboard? bb)
    {
        statement.backgroundSprite = m_BackgroundSprite;
        statement.backgroundColor = m_BackgroundColor;
        statement.animationID = m_DialogueAnimation.value.index;
        DLGTree.RequestSubtitles(new SubtitlesRequestInfo(finalActor, statement, OnStatementFinish));
        return Status.Running;
    }

    private void OnStatementFinish()
    {
        if (DLGTree.CurrentNode != this) return;
        status = Status.Success;
        Continue(0);
    }
}

/// <summary>What the game's node kinds share when they are read.</summary>
public static class QuillonNodes
{
    /// <summary>Makes the game's node kinds known to dialogue trees (process-wide; a repeat changes nothing).</summary>
    public static void Register()
    {
        DialogueKinds.RegisterNode<QuillonStatementNode>();
        DialogueKinds.RegisterNode<QuillonMultipleChoiceNode>();
        Nimbrel.DialogueGraph.DialogueGraphTasks.Register();
    }

    /// <summary>{"id": localization id or {"variable"}, "debug_text"?}; none for a missing entry.</summary>
    public static QuillonStatement? ReadStatement(JsonNode json, DialogueTreeReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (json.IsNullOrMissing) return null;
        var s = new QuillonStatement { _localizationID = reader.Parameter(json["id"], "", j => j.AsString) };
        if (json["debug_text"].IsString) s._debugText = json["debug_text"].AsString;
        return s;
    }
}
