/*
 * Stores an element's margin, padding and border edges; the inset sums leave margins out.
 */
namespace Engine.UI;

internal struct BoxEdges
{
    public float MarginL, MarginT, MarginR, MarginB;
    public float PadL, PadT, PadR, PadB;
    public float BorderL, BorderT, BorderR, BorderB;
    public readonly float InsetH => PadL + PadR + BorderL + BorderR;
    public readonly float InsetV => PadT + PadB + BorderT + BorderB;
}
