/*
 * Wraps a scene name so that it can be passed wherever a string is expected; a null name given to
 * the constructor becomes empty.
 */
namespace Quillon.Utilities;

/// <summary>A reference to a scene by its name.</summary>
[Serializable]
public sealed class SceneField
{
    public object? m_SceneAsset;
    public string m_SceneName = "";

    public SceneField() { }

    public SceneField(string sceneName) { m_SceneName = sceneName ?? ""; }

    public string SceneName => m_SceneName;

    public static implicit operator string(SceneField field) => field.SceneName;

    public override string ToString() => SceneName;
}
