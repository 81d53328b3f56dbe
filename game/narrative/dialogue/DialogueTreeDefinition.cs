using Engine.Assets;
using Engine.Dialogue;
using Protocol.Json;

namespace Quillon.DialogueGraph;

/// <summary>
/// A dialogue tree read from content/definitions/dialogue/ (the runtime's JSON); its actors are speakers. The file is
/// checked when it is read, and each owner gets a tree of its own.
/// </summary>
[DefinitionKind("dialogue")]
public sealed class DialogueTreeDefinition : Definition, IDialogueTreeSource
{
    private JsonNode m_Json = JsonNode.NewObject();
    private readonly Dictionary<string, CharacterTypeDefinition?> m_Speakers = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, CharacterTypeDefinition?> Speakers => m_Speakers;

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        QuillonNodes.Register();
        foreach (var (_, key) in json["actors"].Properties) m_Speakers[key.AsString] = reader.Reference<CharacterTypeDefinition>(key);
        m_Json = json;
        if (Build(out var errors) == null) throw new DefinitionException(string.Join("; ", errors));
    }

    public DialogueTree? CreateTree() => Build(out _);

    private DialogueTree? Build(out IReadOnlyList<string> errors) =>
        DialogueTree.FromJson(m_Json, Name, key => m_Speakers.GetValueOrDefault(key), out errors);
}
