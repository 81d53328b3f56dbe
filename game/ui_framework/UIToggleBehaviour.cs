namespace Nimbrel.UI;

public class UIToggleBehaviour : UIButtonBehaviour
{
    /// <summary>The toggle's state when its screen initializes.</summary>
    public virtual bool Init_ToggleState() => false;
}
