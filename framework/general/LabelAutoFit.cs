using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Runtime;
using Engine.UI;

namespace Quillon.General;

/// <summary>
/// A document label whose font size follows its box: the text, measured at the current size, is scaled to fit the
/// box on both axes (growing as well as shrinking), bounded by <see cref="MaxFontSize"/> when that is not 0.
/// It fits from its first attachment to a panel until its first detachment.
/// </summary>
public class LabelAutoFit : Label
{
    private const float SizeTolerance = 1e-10f;

    private int m_MaxFontSize;
    private string? m_PreviousText;
    private Vector2 m_ContentSize;
    private bool m_Listening;
    private bool m_Done;
    private long m_LastTickFrame = -1;
    private string? m_LastFont;
    private FontStyle m_LastStyle;

    public LabelAutoFit()
    {
        Schedule.Execute(Tick).Every(0).Until(() => m_Done);
    }

    /// <summary>Upper bound of the fitted size in pixels; 0 means none.</summary>
    public int MaxFontSize
    {
        get => m_MaxFontSize;
        set
        {
            if (value < 0)
            {
                Log.Error($"LabelAutoFit '{Name}': max-font-size must be 0 or more, not {value}; using 0 (no bound).");
                value = 0;
            }
            m_MaxFontSize = value;
        }
    }

    public override string Text
    {
        get => base.Text;
        set
        {
            base.Text = value;
            if (!m_Listening || base.Text == m_PreviousText) return;
            m_PreviousText = base.Text;
            UpdateFontSize();
        }
    }

    // Stands in for the attach, detach, style and geometry notifications: runs once per UI update while attached.
    private void Tick()
    {
        long frame = Time.FrameCount;
        if (m_Listening && frame > m_LastTickFrame + 1)
        {
            // Updates were missed: the label was out of its panel, and a detachment ends the fitting.
            m_Listening = false;
            m_Done = true;
            return;
        }
        m_LastTickFrame = frame;
        var rs = ResolvedStyle;
        if (!m_Listening)
        {
            m_Listening = true;
            m_LastFont = rs.Font;
            m_LastStyle = rs.FontStyle;
        }
        else if (rs.Font != m_LastFont || rs.FontStyle != m_LastStyle)
        {
            m_LastFont = rs.Font;
            m_LastStyle = rs.FontStyle;
            UpdateFontSize();
        }
        var size = ContentRect.Size;
        if (size != Vector2.Zero && Vector2.DistanceSquared(size, m_ContentSize) > SizeTolerance)
        {
            m_ContentSize = size;
            UpdateFontSize();
        }
    }

    /// <summary>Fits the font size to the box last seen (nothing for an empty text or a box without area).</summary>
    public void UpdateFontSize() => UpdateFontSize(Panel?.FontMetrics ?? FixedWidthFontMetrics.Instance);

    internal void UpdateFontSize(IFontMetrics metrics)
    {
        string text = Text;
        if (string.IsNullOrEmpty(text) || m_ContentSize.X == 0 || m_ContentSize.Y == 0) return;
        var rs = ResolvedStyle;
        var measured = Measure(metrics, text, rs.FontSize, rs.FontStyle, rs.Font);
        if (FittedSize(rs.FontSize, m_ContentSize, measured, m_MaxFontSize) is { } size) Style.FontSize = size;
    }

    /// <summary>The box size the label fits to (from its last geometry change).</summary>
    public Vector2 ContentSize
    {
        get => m_ContentSize;
        internal set => m_ContentSize = value;
    }

    /// <summary>floor(size × the smaller box-to-text ratio), at least 1 below 2, bounded by max when it is not 0.</summary>
    internal static int? FittedSize(float currentSize, Vector2 box, Vector2 measured, int maxFontSize)
    {
        float rx = measured.X > 0 ? MathF.Abs(box.X / measured.X) : float.PositiveInfinity;
        float ry = measured.Y > 0 ? MathF.Abs(box.Y / measured.Y) : float.PositiveInfinity;
        float ratio = MathF.Min(rx, ry);
        if (!float.IsFinite(ratio) || !float.IsFinite(currentSize)) return null;
        int size = (int)MathF.Floor(currentSize * ratio);
        if (size < 2) size = 1;
        if (maxFontSize != 0) size = Math.Min(size, maxFontSize);
        return size;
    }

    /// <summary>Width of the widest line and height of all lines, without a width limit.</summary>
    internal static Vector2 Measure(IFontMetrics metrics, string text, float fontSize, FontStyle style, string? font)
    {
        float width = 0;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            width = MathF.Max(width, metrics.MeasureWidth(line, fontSize, style, font));
        }
        return new Vector2(width, lines * metrics.LineHeight(fontSize, style, font));
    }

    /// <summary>The attributes a layout may set beside the label's own.</summary>
    public static class LayoutTraits
    {
        public static readonly UIAttribute MaxFontSizeAttribute =
            UIAttribute.Int<LabelAutoFit>("max-font-size", (e, n) => e.MaxFontSize = n);
    }

    /// <summary>Makes the kind known to layout files under its type name.</summary>
    public static class LayoutFactory
    {
        public const string TypeName = "LabelAutoFit";

        public static LabelAutoFit Create() => new();

#pragma warning disable CA2255
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void Register() =>
            ElementKinds.Register(TypeName, Create, LayoutTraits.MaxFontSizeAttribute);
    }

    public override string TypeName => LayoutFactory.TypeName;
}
