using Nimbrel.Flow;
using Nimbrel.LevelEditor;

namespace Nimbrel.Demo;

/// <summary>Makes a guest account on the server and then opens the seeded level by its code.</summary>
public sealed class CommunityLevelDemoDirector : GuestDemoDirector
{
    protected override void OnGuestLoggedIn() =>
        GameSceneManager.Instance?.LoadCustomLevel(new CustomLevelData { Code = CommunityLevelDemo.LevelCode });
}
