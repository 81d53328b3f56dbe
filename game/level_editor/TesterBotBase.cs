using System.Collections;
using Engine.Runtime;

namespace Nimbrel.LevelEditor;

/// <summary>Base of the developer test bots; scene events tell a bot when a cut-scene plays so it waits.</summary>
public abstract class TesterBotBase : Component
{
    public bool m_Testing;
    public bool m_InCutscene;

    public abstract IEnumerator RunTestRoutine();

    public virtual void StartTest() => m_Testing = true;

    public virtual void StopTest() => m_Testing = false;

    public void SetCutsceneState(bool inCutscene) => m_InCutscene = inCutscene;
}
