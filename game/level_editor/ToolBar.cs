using Engine.Runtime;

namespace Nimbrel.LevelEditor;

/// <summary>The editor's tool bar. Its tools come with the editor tools; the session initialises it once every item is loaded.</summary>
public class ToolBar : Component
{
    public bool IsInitialized { get; private set; }

    public virtual void Initialize() => IsInitialized = true;
}
