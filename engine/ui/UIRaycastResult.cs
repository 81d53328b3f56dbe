using Engine.Runtime;

namespace Engine.UI;

/// <summary>One element under a point, with the scene object that owns its document or canvas; UI hits are on layer 5.</summary>
public readonly record struct UIRaycastResult(VisualElement Element, GameObject? Owner)
{
    public int Layer => GameObject.UILayer;
}
