/*
 * Wraps a plain name as a dropdown entry, adding no data.
 */
namespace Nimbrel.UI;

public class MunicipalityContent : DropdownContent
{
    public MunicipalityContent(string name) : base(name) { }
}
