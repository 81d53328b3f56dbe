namespace Nimbrel.LevelObjects;

/// <summary>A placed object that carries its tile between positions. The tiles ask only whether an object is one.</summary>
public class TileMover : LevelMakerObject
{
}
