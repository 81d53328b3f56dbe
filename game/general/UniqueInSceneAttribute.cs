/// <summary>Names a group of fields whose values must differ within one scene (checked by authoring tools).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class UniqueInSceneAttribute : Attribute
{
    public UniqueInSceneAttribute(string key) { Key = key; }

    public string Key { get; }
}
