using Quillon.General;

namespace Nimbrel.UI;

/// <summary>The main menu's director; for now only its presence matters: the avatar portrait waits for it.</summary>
public class MainMenuDirector : Singleton<MainMenuDirector>
{
}
