using Nimbrel.Core;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The director of a custom level being played. Running custom levels belongs to the level maker; what the
/// gameplay core reads of it is here: that one is running, and its player.
/// </summary>
public class CustomLevelDirector : Singleton<CustomLevelDirector>
{
    public Player? m_Player;

    public Player? Player => m_Player ?? Nimbrel.Core.Player.Instance;
}
