using System.Collections;

namespace Nimbrel.LevelEditor;

/// <summary>The bot that replays a level's recorded run (one per testable level scene); its run comes with the tester code.</summary>
public class LevelTesterBot : TesterBotBase
{
    public override IEnumerator RunTestRoutine()
    {
        yield break;
    }
}
