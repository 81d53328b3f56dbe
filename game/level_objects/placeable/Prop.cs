namespace Nimbrel.LevelObjects;

/// <summary>Scenery on a tile; some block the way.</summary>
public class Prop : LevelMakerObject
{
    public bool m_BlockCharacters;

    public override bool BlocksCharacters() => m_BlockCharacters;
}
