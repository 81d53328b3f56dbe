using Engine.Runtime;

namespace Engine.Assets;

/// <summary>A scene load by key; its progress follows the scene manager's operation.</summary>
public sealed class SceneAssetHandle : AssetHandle<Scene>
{
    private readonly SceneOperation m_Operation;

    internal SceneAssetHandle(string key, SceneOperation operation) : base(key) => m_Operation = operation;

    public override float Progress
    {
        get => IsDone ? 1f : m_Operation.Progress;
        protected set => base.Progress = value;
    }
}
