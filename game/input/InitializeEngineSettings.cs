using System.Collections;

namespace Nimbrel.Input;

/// <summary>Start-up step that fixes the frame rate, switches vertical sync off and keeps the screen awake.</summary>
public sealed class InitializeEngineSettings
{
#pragma warning disable IDE1006 // scene-data field names
    public int m_Framerate = 60;
#pragma warning restore IDE1006

    /// <summary>The start-up element's routine; the settings are applied by <see cref="ExecuteNow"/> instead.</summary>
    public IEnumerator Execute()
    {
        yield break;
    }

    public void ExecuteNow()
    {
        EngineSettings.TargetFrameRate = m_Framerate;
        EngineSettings.VSyncCount = 0;
        EngineSettings.SleepTimeout = EngineSettings.SleepNever;
        Engine.Runtime.Application.TargetFrameRate = m_Framerate;
        Engine.Runtime.Application.VSyncCount = 0;
    }
}
