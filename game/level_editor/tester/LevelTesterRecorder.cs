using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>Records a level's test while it is authored. The game only replays, so a run here never records.</summary>
public class LevelTesterRecorder : Singleton<LevelTesterRecorder>
{
    public bool m_IsRecording;
    public AcceptanceTest? m_Record;
    public LevelTesterBot? m_TesterBot;

    public bool IsRecording => m_IsRecording;
}
