/*
 * Implements the tree node that lets the player choose. ReadJson fills the choices in file order,
 * and a choice's position is also the number of its output. OnExecute offers the choices whose
 * conditions pass and stays Running until OnOptionSelected receives the picked position, then
 * leaves through that output, either at once or after the chosen line was said.
 */
using Engine.Dialogue;
using Protocol.Json;

namespace Quillon.DialogueGraph;

/// <summary>Offers its choices that pass their conditions; each choice leaves through its own output.</summary>
public sealed class QuillonMultipleChoiceNode : DTNode
{
    public sealed class Choice
    {
        public QuillonStatement statement = new();
        public ConditionTask? condition;
        public bool isUnfolded = true;

        public Choice() { }

        public Choice(QuillonStatement statement) { this.statement = statement; }
    }

    public float availableTime;
    public bool saySelection;
    public List<Choice> availableChoices = new();

    public List<Choice> AvailableChoices => availableChoices;

    /// <summary>
    /// One output per choice keeps choice positions and output numbers in step.
    /// </summary>
    public override int maxOutConnections => availableChoices.Count;

    public override bool requireActorSelection => true;

    /// <summary>{"available_time"?, "say_selection"?, "choices": [{"statement": {...}, "condition"?: task}]}.</summary>
    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        availableTime = json["available_time"].AsFloat;
        saySelection = json["say_selection"].AsBool;
        foreach (var c in json["choices"])
        {
            var statement = QuillonNodes.ReadStatement(c["statement"], reader);
            // The error is reported, yet an empty statement still fills the place, so later
            // choices keep their output numbers.
            if (statement == null) reader.Error("a choice has no \"statement\"");
            availableChoices.Add(new Choice(statement ?? new QuillonStatement()) { condition = reader.Task<ConditionTask>(c["condition"], "condition") });
        }
    }

    public override Status OnExecute(Component? agent, Blackboard? bb)
    {
        if (outConnections.Count == 0) return Error("There are no connections to the Multiple Choice Node!");
        var options = new List<KeyValuePair<IStatement, int>>();
        for (int i = 0; i < availableChoices.Count; i++)
        {
            // The original position travels with the statement. If choice 1 of 0, 1 and 2 fails
            // its condition, the options carry 0 and 2, and picking the second leaves through
            // output 2.
            var condition = availableChoices[i].condition;
            if (condition == null || condition.CheckCondition(finalActor?.transform, bb))
                options.Add(new KeyValuePair<IStatement, int>(availableChoices[i].statement, i));
        }
        // With nothing to offer the player could never answer, so the tree is stopped instead of
        // left waiting.
        if (options.Count == 0)
        {
            DLGTree.Stop(false);
            return Status.Failure;
        }
        DLGTree.RequestMultipleChoices(new MultipleChoiceRequestInfo(finalActor, options, availableTime, showLastStatement: true, OnOptionSelected));
        return Status.Running;
    }

    private void OnOptionSelected(int index)
    {
        // A selection that arrives after the tree has moved on is ignored.
        if (DLGTree.CurrentNode != this) return;
        status = Status.Success;
        if (!saySelection)
        {
            Continue(index);
            return;
        }
        var chosen = availableChoices[index].statement;
        // The output is taken only when the player continues past the spoken choice.
        DLGTree.RequestSubtitles(new SubtitlesRequestInfo(finalActor, chosen, () => Continue(index)));
    }
}
