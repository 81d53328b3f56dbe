using System.Numerics;
using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>The editable area: square level parts of tiles, and the bounds the camera centre and the tiles stay in.</summary>
public class LevelMakerGridSettings
{
    public LevelMakerSettings? m_LevelEditorSettings;
    public int m_AmountOfLevelParts1D = 2;
    public int m_LevelpartBlockAmount = 9;

    public static LevelMakerGridSettings Default => new();

    public float GridSize => NodeUtility.s_DefaultNodeGridSize;
    public int AmountOfLevelParts1D => m_AmountOfLevelParts1D;
    public int LevelpartBlockAmount => m_LevelpartBlockAmount;
    public float LevelpartRealSize => GridSize * m_LevelpartBlockAmount;
    public Vector2 RealLevelSize => new(LevelpartRealSize * m_AmountOfLevelParts1D, LevelpartRealSize * m_AmountOfLevelParts1D);

    // With an odd count of odd parts a tile sits on the centre; otherwise the centre falls between tiles.
    private bool BothOdd => m_LevelpartBlockAmount % 2 != 0 && m_AmountOfLevelParts1D % 2 != 0;

    public Vector2 LevelBoundsMin => BothOdd ? -RealLevelSize / 2 : new Vector2(GridSize / 2) - RealLevelSize / 2;
    public Vector2 LevelBoundsMax => BothOdd ? RealLevelSize / 2 : RealLevelSize / 2 + new Vector2(GridSize / 2);
}
