namespace Quillon.Utilities;

/// <summary>Marks an object reference that every scene must fill in (checked by authoring tools, not at run time).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredOnSceneAttribute : Attribute
{
}
