using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// The current game mode, shared by the scenes, and whether the main menu was opened over a running level.
/// A mode other than None is also kept as the key-value "LastGameMode".
/// </summary>
public sealed class GameModeValue
{
    public const string LastGameModeKey = "LastGameMode";

    private GameMode m_Value = GameMode.None;
    private bool m_IsPausedFromGame;

    /// <summary>Raised with the new mode's number on every change (also to None).</summary>
    public EventChannel<int> m_GameModeChangedEvent = new("GameModeChanged");

    private static readonly WorldLocal<GameModeValue> s_Shared = new(() => new GameModeValue());

    /// <summary>The one instance of the running world.</summary>
    public static GameModeValue Shared => s_Shared.Value;

    public GameMode Value => m_Value;

    public bool IsPausedFromGame => m_IsPausedFromGame;

    public void Set(GameMode mode)
    {
        if (mode == m_Value) return;
        m_Value = mode;
        if (mode != GameMode.None)
        {
            KeyValues.Set(LastGameModeKey, (int)mode);
            KeyValues.Save();
            SaveGameManager.SaveToFileAndDatabase();
        }
        m_GameModeChangedEvent.Raise((int)mode);
    }

    public void SetPausedFromGame(bool paused) => m_IsPausedFromGame = paused;

    public void Reset()
    {
        Set(GameMode.None);
        m_IsPausedFromGame = false;
    }

    public static implicit operator GameMode(GameModeValue value) => value?.m_Value ?? GameMode.None;

    public static GameMode GetLastSavedGameMode() => (GameMode)KeyValues.GetInt(LastGameModeKey);

    public override string ToString() => m_Value.ToString();
}
