/*
 * Combines four button parts into one direction vector, reading them afresh on each call.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>"2DVector": four buttons to a direction, normalised (a diagonal has length 1).</summary>
public sealed class Vector2Composite : InputBindingComposite<Vector2>
{
#pragma warning disable IDE1006 // part names as bindings spell them
    public int up;
    public int down;
    public int left;
    public int right;
#pragma warning restore IDE1006

    public override Vector2 ReadValue(ref InputBindingCompositeContext context)
    {
        // Opposite buttons cancel: left and right together give 0.
        float x = (context.ReadValueAsButton(right) ? 1f : 0f) - (context.ReadValueAsButton(left) ? 1f : 0f);
        float y = (context.ReadValueAsButton(up) ? 1f : 0f) - (context.ReadValueAsButton(down) ? 1f : 0f);
        var v = new Vector2(x, y);
        // Zero is returned as it is because normalising it would divide by zero and give NaN. Up
        // with right turns (1, 1) into about (0.707, 0.707).
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}
