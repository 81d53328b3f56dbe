/*
 * Adds no members to UIComponentBehaviour; dropdown behaviours derive from it.
 */
namespace Nimbrel.UI;

public class UIButtonBehaviour : UIComponentBehaviour
{
}
