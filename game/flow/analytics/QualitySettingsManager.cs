using Quillon.General;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// While the player leaves the quality choice on automatic ("QualityLevel" is "-1"), steps the engine's quality
/// level down when the frame rate stays under the band for more than 5 seconds, and up when it stays above it.
/// </summary>
public sealed class QualitySettingsManager : Singleton<QualitySettingsManager>
{
    public const string QualityLevelKey = "QualityLevel";
    public const string AutomaticQuality = "-1";
    public const float SecondsOutsideBand = 5f;

    public float m_IdealFPSMin = 30f;
    public float m_IdealFPSMax = 60f;
    public float m_FPSTooLow;
    public float m_FPSTooHigh;
    public int m_CurrentQualityLevel;

    public static bool IsAutomatic => OptionsSaveData.GetAdditionalData(QualityLevelKey, AutomaticQuality) == AutomaticQuality;

    protected override void OnUpdate()
    {
        if (IsAutomatic) AdaptQualityToFrameRate(Time.UnscaledDeltaTime);
    }

    public void AdaptQualityToFrameRate(float frameTime)
    {
        if (frameTime <= 0) return;
        float fps = 1f / frameTime;
        m_CurrentQualityLevel = QualitySettings.GetQualityLevel();
        if (fps < m_IdealFPSMin && m_CurrentQualityLevel > 0)
        {
            m_FPSTooLow += frameTime;
            m_FPSTooHigh = 0;
            if (m_FPSTooLow > SecondsOutsideBand)
            {
                QualitySettings.SetQualityLevel(m_CurrentQualityLevel - 1, applyExpensiveChanges: true);
                m_FPSTooLow = 0;
            }
        }
        else if (fps > m_IdealFPSMax && m_CurrentQualityLevel < QualitySettings.LevelCount - 1)
        {
            m_FPSTooHigh += frameTime;
            m_FPSTooLow = 0;
            if (m_FPSTooHigh > SecondsOutsideBand)
            {
                QualitySettings.SetQualityLevel(m_CurrentQualityLevel + 1, applyExpensiveChanges: true);
                m_FPSTooHigh = 0;
            }
        }
        else
        {
            m_FPSTooLow = 0;
            m_FPSTooHigh = 0;
        }
    }
}
