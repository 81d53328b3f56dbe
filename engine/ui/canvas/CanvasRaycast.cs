using Engine.Runtime;

namespace Engine.UI;

/// <summary>Which scene object a UI hit stands for: the canvas object of the element, else the owner of its document.</summary>
public static class CanvasRaycast
{
    public static GameObject? OwnerOf(VisualElement? element)
    {
        for (var e = element; e != null; e = e.Parent)
        {
            switch (e.UserData)
            {
                case Graphic g when EngineObject.IsAlive(g): return g.GameObject;
                case RectTransform rt when EngineObject.IsAlive(rt): return rt.GameObject;
            }
            if (e is DocumentRoot root) return root.OwnerObject as GameObject;
        }
        return element?.Owner as GameObject;
    }
}
