namespace Nimbrel.Core;

/// <summary>Settings of the level-object system (themes, tile styles) that level objects read through the director.</summary>
public class LevelObjectSystemSettings
{
}
