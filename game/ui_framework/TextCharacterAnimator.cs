using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>
/// Per-character tweens of a canvas label: offset, alpha, rotation and scale of each visible character, kept here
/// and written into the label's glyphs (again after the label lays its text out anew). Offsets are in the label's
/// units with y up; rotations are degrees about z, counter-clockwise. Tweens made here target the animator.
/// </summary>
public sealed class TextCharacterAnimator : IDisposable
{
    private readonly CanvasText m_Label;
    private Vector3[] m_Offsets = Array.Empty<Vector3>();
    private float[] m_Rotations = Array.Empty<float>();
    private float[] m_Scales = Array.Empty<float>();
    private float[] m_Alphas = Array.Empty<float>();
    private RichTextLayoutResult? m_AppliedTo;
    private bool m_Disposed;

    public TextCharacterAnimator(CanvasText label)
    {
        m_Label = label ?? throw new ArgumentNullException(nameof(label));
    }

    public CanvasText Label => m_Label;
    public bool IsDisposed => m_Disposed;

    public Vector3 GetCharOffset(int index) => index >= 0 && index < m_Offsets.Length ? m_Offsets[index] : Vector3.Zero;
    public float GetCharRotation(int index) => index >= 0 && index < m_Rotations.Length ? m_Rotations[index] : 0f;
    public float GetCharScale(int index) => index >= 0 && index < m_Scales.Length ? m_Scales[index] : 1f;
    public float GetCharAlpha(int index) => index >= 0 && index < m_Alphas.Length ? m_Alphas[index] : 1f;

    public void SetCharOffset(int index, Vector3 offset) { if (Ensure(index)) { m_Offsets[index] = offset; Apply(index); } }
    public void SetCharRotation(int index, float degrees) { if (Ensure(index)) { m_Rotations[index] = degrees; Apply(index); } }
    public void SetCharScale(int index, float scale) { if (Ensure(index)) { m_Scales[index] = scale; Apply(index); } }
    public void SetCharAlpha(int index, float alpha) { if (Ensure(index)) { m_Alphas[index] = alpha; Apply(index); } }

    public Tweener<Vector3> DOOffsetChar(int index, Vector3 offset, float duration) =>
        Tween.To(() => GetCharOffset(index), v => SetCharOffset(index, v), offset, duration).SetTarget(this);

    public Tweener<float> DOFadeChar(int index, float alpha, float duration) =>
        Tween.To(() => GetCharAlpha(index), a => SetCharAlpha(index, a), alpha, duration).SetTarget(this);

    /// <summary>Turns the character to the given angle about z (from where it stands, through every degree between).</summary>
    public Tweener<float> DORotateChar(int index, float degrees, float duration) =>
        Tween.To(() => GetCharRotation(index), r => SetCharRotation(index, r), degrees, duration).SetTarget(this);

    public Tweener<float> DOScaleChar(int index, float scale, float duration) =>
        Tween.To(() => GetCharScale(index), s => SetCharScale(index, s), scale, duration).SetTarget(this);

    public CustomTween<Vector3> DOPunchCharOffset(int index, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => GetCharOffset(index), v => SetCharOffset(index, v), punch, duration, vibrato, elasticity).SetTarget(this);

    public CustomTween<Vector3> DOShakeCharOffset(int index, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => GetCharOffset(index), v => SetCharOffset(index, v), duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut).SetTarget(this);

    /// <summary>Every character back to no offset, no rotation, scale 1 and alpha 1.</summary>
    public void ResetAllChars()
    {
        Array.Fill(m_Offsets, Vector3.Zero);
        Array.Fill(m_Rotations, 0f);
        Array.Fill(m_Scales, 1f);
        Array.Fill(m_Alphas, 1f);
        if (!EngineObject.IsAlive(m_Label)) return;
        foreach (var g in m_Label.TextInfo.Glyphs)
        {
            g.Offset = Vector2.Zero;
            g.Rotation = 0f;
            g.Scale = 1f;
            g.Alpha = 1f;
        }
        m_Label.UpdateVertexData();
    }

    public void Dispose() => m_Disposed = true;

    private bool Ensure(int index)
    {
        if (m_Disposed || index < 0) return false;
        if (index < m_Offsets.Length) return true;
        int n = Math.Max(index + 1, m_Offsets.Length * 2);
        int old = m_Offsets.Length;
        Array.Resize(ref m_Offsets, n);
        Array.Resize(ref m_Rotations, n);
        Array.Resize(ref m_Scales, n);
        Array.Resize(ref m_Alphas, n);
        for (int i = old; i < n; i++) { m_Scales[i] = 1f; m_Alphas[i] = 1f; }
        return true;
    }

    private void Apply(int index)
    {
        if (!EngineObject.IsAlive(m_Label)) return;
        var info = m_Label.TextInfo;
        if (!ReferenceEquals(info, m_AppliedTo))
        {
            // The label laid its text out anew: its glyphs start untransformed, so write every character again.
            m_AppliedTo = info;
            for (int i = 0; i < m_Offsets.Length; i++) Write(info, i);
        }
        else Write(info, index);
        m_Label.UpdateVertexData();
    }

    private void Write(RichTextLayoutResult info, int index)
    {
        if (index >= info.Glyphs.Count) return;
        var g = info.Glyphs[index];
        var o = m_Offsets[index];
        g.Offset = new Vector2(o.X, -o.Y);   // glyphs lie in a y-down box
        g.Rotation = -m_Rotations[index];   // glyphs turn clockwise on screen
        g.Scale = m_Scales[index];
        g.Alpha = m_Alphas[index];
    }
}
