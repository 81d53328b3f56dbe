/*
 * Holds the table of style properties and turns declaration text into typed values. The static
 * constructor registers each property through Add, which fills All, ByName and Defaults together,
 * and StyleEngine builds its bit masks and scratch array from these. ParseDeclaration expands
 * shorthands, flex and transition into longhands and passes other names to ParseValue, which picks
 * a parser by the property's ValueKind. Parsers report bad input through a returned error text or
 * a false result. The tables are indexed by the integer value of StyleProperty.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>Names, value kinds, defaults and inheritance of the style properties, and parsing of their values.</summary>
internal static class StyleProperties
{
    public sealed class Info
    {
        public required StyleProperty Id;
        public required string Name;
        /// <summary>
        /// Selects the branch of ParseValue, and with it the text forms the property accepts.
        /// </summary>
        public required ValueKind Kind;
        /// <summary>
        /// Null unless Kind is Keyword. ParseValue dereferences it without a check, so a new
        /// keyword property must be registered with a table.
        /// </summary>
        public Dictionary<string, int>? Keywords;
        /// <summary>
        /// StyleEngine copies such a value from the parent unless the element sets its own.
        /// </summary>
        public bool Inherited;
        /// <summary>
        /// A change marks the element's layout dirty, on each animation step as well. Leave it
        /// false for properties that only alter painting, to spare that work.
        /// </summary>
        public bool AffectsLayout;
        public StyleValue Default;
    }

    /// <summary>
    /// Used as the size of arrays indexed by (int)StyleProperty, so the enum values must run from 0
    /// without gaps.
    /// </summary>
    public static readonly int Count = Enum.GetValues<StyleProperty>().Length;
    /// <summary>
    /// Filled by the static constructor, which runs after the field initialisers. An enum member
    /// without an Add call would leave null here, and StyleEngine's mask builders would fail on it.
    /// </summary>
    public static readonly Info[] All = new Info[Count];
    public static readonly Dictionary<string, StyleProperty> ByName = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// The same values as Info.Default in a flat array, which StyleEngine clones as its scratch
    /// array and uses to restore entries.
    /// </summary>
    public static readonly StyleValue[] Defaults = new StyleValue[Count];

    /// <summary>
    /// Maps keyword text, in any letter case, to the enum's integer value. K converts defaults the
    /// same way, so a default and its parsed keyword hold the same number.
    /// </summary>
    static Dictionary<string, int> Kw<T>(params (string, T)[] pairs) where T : struct, Enum
    {
        var d = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var (n, v) in pairs) d[n] = Convert.ToInt32(v, CultureInfo.InvariantCulture);
        return d;
    }

    /// <summary>
    /// The one place that writes the three tables, which keeps them in step. Registering an id
    /// twice would replace its entry in All and Defaults.
    /// </summary>
    static void Add(StyleProperty id, string name, ValueKind kind, StyleValue def, bool layout = false, bool inherited = false, Dictionary<string, int>? kw = null)
    {
        var info = new Info { Id = id, Name = name, Kind = kind, Default = def, AffectsLayout = layout, Inherited = inherited, Keywords = kw };
        All[(int)id] = info;
        ByName[name] = id;
        Defaults[(int)id] = def;
    }

    static StyleValue Px(float v) => StyleValue.FromLength(new Length(v));
    static readonly StyleValue AutoLen = StyleValue.FromLength(Length.Auto);
    static StyleValue K(Enum e) => StyleValue.FromKeyword(Convert.ToInt32(e, CultureInfo.InvariantCulture));

    static StyleProperties()
    {
        var display = Kw(("flex", DisplayStyle.Flex), ("none", DisplayStyle.None));
        // One table serves both align-items and align-self.
        var align = Kw(("auto", Align.Auto), ("flex-start", Align.FlexStart), ("center", Align.Center), ("flex-end", Align.FlexEnd), ("stretch", Align.Stretch));
        Add(StyleProperty.Display, "display", ValueKind.Keyword, K(DisplayStyle.Flex), layout: true, kw: display);
        Add(StyleProperty.Visibility, "visibility", ValueKind.Keyword, K(Visibility.Visible), inherited: true,
            kw: Kw(("visible", Visibility.Visible), ("hidden", Visibility.Hidden)));
        Add(StyleProperty.Position, "position", ValueKind.Keyword, K(Position.Relative), layout: true,
            kw: Kw(("relative", Position.Relative), ("absolute", Position.Absolute)));
        foreach (var (id, n) in new[] { (StyleProperty.Left, "left"), (StyleProperty.Top, "top"), (StyleProperty.Right, "right"), (StyleProperty.Bottom, "bottom"),
                     (StyleProperty.Width, "width"), (StyleProperty.Height, "height"), (StyleProperty.FlexBasis, "flex-basis") })
            Add(id, n, ValueKind.Length, AutoLen, layout: true);
        Add(StyleProperty.MinWidth, "min-width", ValueKind.Length, AutoLen, layout: true);
        Add(StyleProperty.MinHeight, "min-height", ValueKind.Length, AutoLen, layout: true);
        Add(StyleProperty.MaxWidth, "max-width", ValueKind.Length, AutoLen, layout: true);
        Add(StyleProperty.MaxHeight, "max-height", ValueKind.Length, AutoLen, layout: true);
        Add(StyleProperty.FlexDirection, "flex-direction", ValueKind.Keyword, K(FlexDirection.Column), layout: true,
            kw: Kw(("column", FlexDirection.Column), ("column-reverse", FlexDirection.ColumnReverse), ("row", FlexDirection.Row), ("row-reverse", FlexDirection.RowReverse)));
        // Flex factors are plain numbers. The defaults of 0 and 1 mean that an item doesn't grow
        // but may shrink.
        Add(StyleProperty.FlexGrow, "flex-grow", ValueKind.Number, StyleValue.FromNumber(0), layout: true);
        Add(StyleProperty.FlexShrink, "flex-shrink", ValueKind.Number, StyleValue.FromNumber(1), layout: true);
        Add(StyleProperty.FlexWrap, "flex-wrap", ValueKind.Keyword, K(Wrap.NoWrap), layout: true, kw: Kw(("nowrap", Wrap.NoWrap), ("wrap", Wrap.Wrap)));
        Add(StyleProperty.JustifyContent, "justify-content", ValueKind.Keyword, K(Justify.FlexStart), layout: true,
            kw: Kw(("flex-start", Justify.FlexStart), ("center", Justify.Center), ("flex-end", Justify.FlexEnd),
                ("space-between", Justify.SpaceBetween), ("space-around", Justify.SpaceAround), ("space-evenly", Justify.SpaceEvenly)));
        Add(StyleProperty.AlignItems, "align-items", ValueKind.Keyword, K(Align.Stretch), layout: true, kw: align);
        Add(StyleProperty.AlignSelf, "align-self", ValueKind.Keyword, K(Align.Auto), layout: true, kw: align);
        foreach (var (id, n) in new[] {
                     (StyleProperty.MarginLeft, "margin-left"), (StyleProperty.MarginTop, "margin-top"), (StyleProperty.MarginRight, "margin-right"), (StyleProperty.MarginBottom, "margin-bottom"),
                     (StyleProperty.PaddingLeft, "padding-left"), (StyleProperty.PaddingTop, "padding-top"), (StyleProperty.PaddingRight, "padding-right"), (StyleProperty.PaddingBottom, "padding-bottom") })
            Add(id, n, ValueKind.Length, Px(0), layout: true);
        // Border widths are numbers, not lengths: "2px" and "2" both parse to 2, while a
        // percentage is refused.
        foreach (var (id, n) in new[] {
                     (StyleProperty.BorderLeftWidth, "border-left-width"), (StyleProperty.BorderTopWidth, "border-top-width"),
                     (StyleProperty.BorderRightWidth, "border-right-width"), (StyleProperty.BorderBottomWidth, "border-bottom-width") })
            Add(id, n, ValueKind.Number, StyleValue.FromNumber(0), layout: true);
        foreach (var (id, n) in new[] {
                     (StyleProperty.BorderLeftColor, "border-left-color"), (StyleProperty.BorderTopColor, "border-top-color"),
                     (StyleProperty.BorderRightColor, "border-right-color"), (StyleProperty.BorderBottomColor, "border-bottom-color") })
            Add(id, n, ValueKind.Color, StyleValue.FromColor(UIColor.Clear));
        // Radii are lengths, so percentages parse. They carry no layout flag, so changing one
        // repaints without a new layout.
        foreach (var (id, n) in new[] {
                     (StyleProperty.BorderTopLeftRadius, "border-top-left-radius"), (StyleProperty.BorderTopRightRadius, "border-top-right-radius"),
                     (StyleProperty.BorderBottomRightRadius, "border-bottom-right-radius"), (StyleProperty.BorderBottomLeftRadius, "border-bottom-left-radius") })
            Add(id, n, ValueKind.Length, Px(0));
        // Besides the layout flag, overflow is in StyleEngine's world mask, so a change marks
        // both.
        Add(StyleProperty.Overflow, "overflow", ValueKind.Keyword, K(Overflow.Visible), layout: true, kw: Kw(("visible", Overflow.Visible), ("hidden", Overflow.Hidden)));
        Add(StyleProperty.Opacity, "opacity", ValueKind.Number, StyleValue.FromNumber(1));
        Add(StyleProperty.BackgroundColor, "background-color", ValueKind.Color, StyleValue.FromColor(UIColor.Clear));
        // Null stands for no image and is also what the text "none" parses to.
        Add(StyleProperty.BackgroundImage, "background-image", ValueKind.Image, StyleValue.FromImage(null));
        Add(StyleProperty.BackgroundImageTintColor, "background-image-tint-color", ValueKind.Color, StyleValue.FromColor(UIColor.White));
        Add(StyleProperty.Color, "color", ValueKind.Color, StyleValue.FromColor(UIColor.Black), inherited: true);
        // Inherited and layout-affecting, so a change on one element marks its layout dirty and
        // makes the walk restyle its children.
        Add(StyleProperty.FontSize, "font-size", ValueKind.Number, StyleValue.FromNumber(30), layout: true, inherited: true);
        Add(StyleProperty.FontStyle, "font-style", ValueKind.Keyword, K(FontStyle.Normal), layout: true, inherited: true,
            kw: Kw(("normal", FontStyle.Normal), ("bold", FontStyle.Bold), ("italic", FontStyle.Italic), ("bold-and-italic", FontStyle.BoldAndItalic)));
        Add(StyleProperty.Font, "font", ValueKind.Text, StyleValue.FromText(null), layout: true, inherited: true);
        Add(StyleProperty.TextAlign, "text-align", ValueKind.Keyword, K(TextAnchor.UpperLeft), inherited: true,
            kw: Kw(("upper-left", TextAnchor.UpperLeft), ("upper-center", TextAnchor.UpperCenter), ("upper-right", TextAnchor.UpperRight),
                ("middle-left", TextAnchor.MiddleLeft), ("middle-center", TextAnchor.MiddleCenter), ("middle-right", TextAnchor.MiddleRight),
                ("lower-left", TextAnchor.LowerLeft), ("lower-center", TextAnchor.LowerCenter), ("lower-right", TextAnchor.LowerRight)));
        Add(StyleProperty.WhiteSpace, "white-space", ValueKind.Keyword, K(WhiteSpace.Normal), layout: true, inherited: true,
            kw: Kw(("normal", WhiteSpace.Normal), ("nowrap", WhiteSpace.NoWrap)));
        // Translate and scale have no layout flag. StyleEngine marks the panel's world state dirty
        // for them instead, so animating them doesn't ask for layout.
        Add(StyleProperty.Translate, "translate", ValueKind.Vec2, StyleValue.FromVec2(Vector2.Zero));
        Add(StyleProperty.Scale, "scale", ValueKind.Vec2, StyleValue.FromVec2(Vector2.One));
        Add(StyleProperty.Rotate, "rotate", ValueKind.Angle, StyleValue.FromAngle(0));
        // The name "all" matches each property, but with zero duration and zero delay
        // TryStartTransition returns false, so nothing animates until a style sets a time.
        Add(StyleProperty.TransitionProperty, "transition-property", ValueKind.Names, StyleValue.FromNames(new[] { "all" }));
        Add(StyleProperty.TransitionDuration, "transition-duration", ValueKind.Times, StyleValue.FromTimes(new[] { 0f }));
        Add(StyleProperty.TransitionDelay, "transition-delay", ValueKind.Times, StyleValue.FromTimes(new[] { 0f }));
        Add(StyleProperty.TransitionTimingFunction, "transition-timing-function", ValueKind.Easings, StyleValue.FromEasings(new[] { EasingMode.Ease }));
    }

    /// <summary>
    /// Initialised before the static constructor body runs, so building it must not depend on All
    /// or ByName.
    /// </summary>
    public static readonly Dictionary<string, EasingMode> EasingNames = BuildEasingNames();

    /// <summary>
    /// Derives the keywords from the enum member names, so a new EasingMode member can be parsed
    /// without further changes.
    /// </summary>
    static Dictionary<string, EasingMode> BuildEasingNames()
    {
        var d = new Dictionary<string, EasingMode>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in Enum.GetValues<EasingMode>())
        {
            // EaseInOutSine -> ease-in-out-sine
            var s = m.ToString();
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < s.Length; i++)
            {
                // The i > 0 test avoids a leading hyphen: Ease becomes "ease", not "-ease".
                if (char.IsUpper(s[i]) && i > 0) sb.Append('-');
                sb.Append(char.ToLowerInvariant(s[i]));
            }
            d[sb.ToString()] = m;
        }
        return d;
    }

    /// <summary>Shorthands expand into their longhands.</summary>
    public static readonly Dictionary<string, StyleProperty[]> Shorthands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["margin"] = new[] { StyleProperty.MarginTop, StyleProperty.MarginRight, StyleProperty.MarginBottom, StyleProperty.MarginLeft },
        ["padding"] = new[] { StyleProperty.PaddingTop, StyleProperty.PaddingRight, StyleProperty.PaddingBottom, StyleProperty.PaddingLeft },
        ["border-width"] = new[] { StyleProperty.BorderTopWidth, StyleProperty.BorderRightWidth, StyleProperty.BorderBottomWidth, StyleProperty.BorderLeftWidth },
        ["border-color"] = new[] { StyleProperty.BorderTopColor, StyleProperty.BorderRightColor, StyleProperty.BorderBottomColor, StyleProperty.BorderLeftColor },
        ["border-radius"] = new[] { StyleProperty.BorderTopLeftRadius, StyleProperty.BorderTopRightRadius, StyleProperty.BorderBottomRightRadius, StyleProperty.BorderBottomLeftRadius },
    };

    /// <summary>Parses one declaration (property and raw value text) into longhand values; returns an error text or null.</summary>
    public static string? ParseDeclaration(string name, string raw, List<(StyleProperty, StyleValue)> into)
    {
        // Tries box shorthands first, then flex and transition, and last the plain longhands in
        // ByName. Names are matched without regard to letter case.
        name = name.Trim();
        raw = raw.Trim();
        if (raw.Length == 0) return $"empty value for '{name}'";
        var parts = SplitSpaces(raw);
        if (Shorthands.TryGetValue(name, out var longs))
        {
            // Zero parts can occur even though raw isn't empty: SplitSpaces never finishes a token
            // with an unclosed bracket, so "rgb(1,2" gives none.
            if (parts.Count is < 1 or > 4) return $"'{name}' takes one to four values";
            // CSS box order: top, right, bottom, left.
            string[] four = parts.Count switch
            {
                1 => new[] { parts[0], parts[0], parts[0], parts[0] },
                2 => new[] { parts[0], parts[1], parts[0], parts[1] },
                3 => new[] { parts[0], parts[1], parts[2], parts[1] },
                _ => parts.ToArray(),
            };
            // Index i pairs a value with its longhand, so the arrays in Shorthands must keep this
            // order. For border-radius it runs top-left, top-right, bottom-right, bottom-left.
            // Values are added as they parse, so those before a failing one are already in the
            // list.
            for (int i = 0; i < 4; i++)
            {
                var err = ParseValue(All[(int)longs[i]], four[i], out var v);
                if (err != null) return err;
                into.Add((longs[i], v));
            }
            return null;
        }
        // "flex: 2" gives grow 2, shrink 1 and basis auto. All parts are parsed before the first
        // one is added, so an error leaves the list as it was.
        if (name.Equals("flex", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Count == 1 && parts[0].Equals("none", StringComparison.OrdinalIgnoreCase))
            {
                into.Add((StyleProperty.FlexGrow, StyleValue.FromNumber(0)));
                into.Add((StyleProperty.FlexShrink, StyleValue.FromNumber(0)));
                into.Add((StyleProperty.FlexBasis, StyleValue.FromLength(Length.Auto)));
                return null;
            }
            if (!TryNumber(parts[0], out float g)) return $"bad flex-grow '{parts[0]}'";
            float s = 1;
            if (parts.Count > 1 && !TryNumber(parts[1], out s)) return $"bad flex-shrink '{parts[1]}'";
            var basis = Length.Auto;
            if (parts.Count > 2 && !TryLength(parts[2], out basis)) return $"bad flex-basis '{parts[2]}'";
            into.Add((StyleProperty.FlexGrow, StyleValue.FromNumber(g)));
            into.Add((StyleProperty.FlexShrink, StyleValue.FromNumber(s)));
            into.Add((StyleProperty.FlexBasis, StyleValue.FromLength(basis)));
            return null;
        }
        // Builds four parallel lists with one entry per comma-separated item, so one index in
        // TryStartTransition picks the name, duration, delay and easing of the same item. The
        // example below gives durations 0.3 and 0.4 and delays 0.1 and 0.
        if (name.Equals("transition", StringComparison.OrdinalIgnoreCase))
        {
            // "opacity 0.3s ease-out 0.1s, scale 0.4s"
            var props = new List<string>(); var durs = new List<float>(); var dels = new List<float>(); var eases = new List<EasingMode>();
            foreach (var item in raw.Split(','))
            {
                var p = SplitSpaces(item.Trim());
                string prop = "all"; float? dur = null, del = null; EasingMode ease = EasingMode.Ease;
                foreach (var tok in p)
                {
                    // Tokens may come in any order, except that the first time is the duration and
                    // the next one the delay. What is neither a time nor an easing is taken as the
                    // property name, without a check against ByName.
                    if (TryTime(tok, out float sec)) { if (dur == null) dur = sec; else del = sec; }
                    else if (EasingNames.TryGetValue(tok, out var e)) ease = e;
                    else prop = tok;
                }
                props.Add(prop); durs.Add(dur ?? 0); dels.Add(del ?? 0); eases.Add(ease);
            }
            into.Add((StyleProperty.TransitionProperty, StyleValue.FromNames(props.ToArray())));
            into.Add((StyleProperty.TransitionDuration, StyleValue.FromTimes(durs.ToArray())));
            into.Add((StyleProperty.TransitionDelay, StyleValue.FromTimes(dels.ToArray())));
            into.Add((StyleProperty.TransitionTimingFunction, StyleValue.FromEasings(eases.ToArray())));
            return null;
        }
        // Passes the whole raw text, not the split parts, because lists and two-part values such
        // as "10px 5px" are split again by kind.
        if (!ByName.TryGetValue(name, out var id)) return $"unknown property '{name}'";
        var error = ParseValue(All[(int)id], raw, out var value);
        if (error != null) return error;
        into.Add((id, value));
        return null;
    }

    /// <summary>
    /// Returns null on success. On an error the value stays at default and must not be used.
    /// </summary>
    public static string? ParseValue(Info info, string raw, out StyleValue value)
    {
        value = default;
        raw = raw.Trim();
        switch (info.Kind)
        {
            case ValueKind.Length:
                if (!TryLength(raw, out var l)) return $"bad length '{raw}' for '{info.Name}'";
                value = StyleValue.FromLength(l); return null;
            case ValueKind.Number:
                // The "px" suffix is optional and dropped: "12px" and "12" both give 12.
                if (!TryNumber(raw.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? raw[..^2] : raw, out float n)) return $"bad number '{raw}' for '{info.Name}'";
                value = StyleValue.FromNumber(n); return null;
            case ValueKind.Color:
                if (!TryColor(raw, out var c)) return $"bad colour '{raw}' for '{info.Name}'";
                value = StyleValue.FromColor(c); return null;
            case ValueKind.Keyword:
                if (!info.Keywords!.TryGetValue(raw, out int k)) return $"bad value '{raw}' for '{info.Name}'";
                value = StyleValue.FromKeyword(k); return null;
            case ValueKind.Text:
                // Only an unquoted none gives null, so a font that is really called none can still
                // be written in quotes.
                value = StyleValue.FromText(raw.Equals("none", StringComparison.OrdinalIgnoreCase) ? null : Unquote(raw)); return null;
            case ValueKind.Image:
                if (raw.Equals("none", StringComparison.OrdinalIgnoreCase)) { value = StyleValue.FromImage(null); return null; }
                // Accepts url(...), resource(...) or a bare path. The wrapper goes first and the
                // quotes after it, so url("icons/a.png") and icons/a.png give the same text.
                foreach (var fn in new[] { "url(", "resource(" })
                    if (raw.StartsWith(fn, StringComparison.OrdinalIgnoreCase) && raw.EndsWith(')'))
                        raw = raw[fn.Length..^1];
                value = StyleValue.FromImage(new BackgroundImage(Unquote(raw.Trim()))); return null;
            case ValueKind.Vec2:
            {
                var p = SplitSpaces(raw);
                // The two properties of this kind differ when one number is given: "scale: 2"
                // means (2, 2), while "translate: 10px" means (10, 0).
                bool scale = info.Id == StyleProperty.Scale;
                if (p.Count is < 1 or > 2) return $"bad value '{raw}' for '{info.Name}'";
                float x, y;
                if (scale)
                {
                    if (!TryNumber(p[0], out x)) return $"bad value '{raw}' for '{info.Name}'";
                    y = x;
                    if (p.Count == 2 && !TryNumber(p[1], out y)) return $"bad value '{raw}' for '{info.Name}'";
                }
                else
                {
                    // The result is a pair of bare floats with no place for a unit, so percentages
                    // are refused here.
                    if (!TryLength(p[0], out var lx) || lx.Unit != LengthUnit.Pixel) return $"bad value '{raw}' for '{info.Name}' (pixels only)";
                    var ly = new Length(0);
                    if (p.Count == 2 && (!TryLength(p[1], out ly) || ly.Unit != LengthUnit.Pixel)) return $"bad value '{raw}' for '{info.Name}' (pixels only)";
                    x = lx.Value; y = ly.Value;
                }
                value = StyleValue.FromVec2(new Vector2(x, y)); return null;
            }
            case ValueKind.Angle:
            {
                // "45deg" and "45" both give 45. No other unit is recognised.
                string t = raw.EndsWith("deg", StringComparison.OrdinalIgnoreCase) ? raw[..^3] : raw;
                if (!TryNumber(t, out float a)) return $"bad angle '{raw}' for '{info.Name}'";
                value = StyleValue.FromAngle(a); return null;
            }
            case ValueKind.Times:
            {
                var items = raw.Split(',');
                var arr = new float[items.Length];
                // One bad item fails the whole list. Each time needs its unit, so a bare "0" is an
                // error.
                for (int i = 0; i < items.Length; i++)
                    if (!TryTime(items[i].Trim(), out arr[i])) return $"bad time '{items[i].Trim()}' for '{info.Name}'";
                value = StyleValue.FromTimes(arr); return null;
            }
            case ValueKind.Names:
                // Names aren't checked against ByName. An unknown one simply matches no property
                // when a transition is looked for.
                value = StyleValue.FromNames(raw.Split(',').Select(s => s.Trim()).ToArray()); return null;
            case ValueKind.Easings:
            {
                var items = raw.Split(',');
                var arr = new EasingMode[items.Length];
                for (int i = 0; i < items.Length; i++)
                    if (!EasingNames.TryGetValue(items[i].Trim(), out arr[i])) return $"unknown easing '{items[i].Trim()}'";
                value = StyleValue.FromEasings(arr); return null;
            }
        }
        // Reached only for a ValueKind without a case above.
        return $"cannot parse '{raw}'";
    }

    /// <summary>
    /// Strips one pair of matching quotes and leaves mismatched ones alone. The length test matters
    /// for a lone quote character, which is its own first and last character and can't be sliced by
    /// [1..^1].
    /// </summary>
    static string Unquote(string s) => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    /// <summary>
    /// Splits at white space outside brackets, so "1px rgb(1, 2, 3)" gives "1px" and "rgb(1, 2,
    /// 3)".
    /// </summary>
    static List<string> SplitSpaces(string s)
    {
        var list = new List<string>();
        int depth = 0, start = -1;
        // Runs one step past the end, where a made-up space closes the last token.
        for (int i = 0; i <= s.Length; i++)
        {
            char c = i < s.Length ? s[i] : ' ';
            if (c == '(') depth++;
            else if (c == ')') depth--;
            bool sep = char.IsWhiteSpace(c) && depth == 0;
            if (!sep && start < 0) start = i;
            else if (sep && start >= 0) { list.Add(s[start..i]); start = -1; }
        }
        return list;
    }

    /// <summary>
    /// The invariant culture makes "0.5" parse alike under all regional settings. The finite test
    /// refuses NaN, infinity and numbers too large for a float, such as "1e40".
    /// </summary>
    public static bool TryNumber(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Accepts "auto", "50%", "12px" and a bare "12", which counts as pixels. The suffix is removed
    /// before the number is parsed, since TryNumber accepts no unit.
    /// </summary>
    public static bool TryLength(string s, out Length l)
    {
        l = default;
        if (s.Equals("auto", StringComparison.OrdinalIgnoreCase)) { l = Length.Auto; return true; }
        if (s.EndsWith('%')) { if (!TryNumber(s[..^1], out float p)) return false; l = Length.Percent(p); return true; }
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        if (!TryNumber(s, out float v)) return false;
        l = new Length(v);
        return true;
    }

    /// <summary>
    /// A unit is required. The transition shorthand depends on this to tell times from easings and
    /// property names.
    /// </summary>
    public static bool TryTime(string s, out float seconds)
    {
        seconds = 0;
        // Must be tested before the plain "s", because "300ms" ends in s too and would leave
        // "300m", which is no number. Here it gives 300 / 1000 = 0.3.
        if (s.EndsWith("ms", StringComparison.OrdinalIgnoreCase)) { if (!TryNumber(s[..^2], out float ms)) return false; seconds = ms / 1000f; return true; }
        if (s.EndsWith('s') || s.EndsWith('S')) return TryNumber(s[..^1], out seconds);
        return false;
    }

    /// <summary>
    /// Accepts hex text, four fixed names and the rgb and rgba forms. Other colour names return
    /// false, which ParseValue turns into an error text.
    /// </summary>
    public static bool TryColor(string s, out UIColor c)
    {
        c = UIColor.Clear;
        if (s.StartsWith('#')) return UIColor.TryParseHex(s, out c);
        if (s.Equals("transparent", StringComparison.OrdinalIgnoreCase) || s.Equals("clear", StringComparison.OrdinalIgnoreCase)) { c = UIColor.Clear; return true; }
        if (s.Equals("white", StringComparison.OrdinalIgnoreCase)) { c = UIColor.White; return true; }
        if (s.Equals("black", StringComparison.OrdinalIgnoreCase)) { c = UIColor.Black; return true; }
        bool rgba = s.StartsWith("rgba(", StringComparison.OrdinalIgnoreCase);
        if ((rgba || s.StartsWith("rgb(", StringComparison.OrdinalIgnoreCase)) && s.EndsWith(')'))
        {
            var inner = s[(s.IndexOf('(') + 1)..^1].Split(',');
            // The count must match the function exactly: three numbers for rgb, four for rgba.
            if (inner.Length != (rgba ? 4 : 3)) return false;
            // Alpha starts at 1, so rgb colours are opaque; rgba overwrites it.
            var f = new float[4]; f[3] = 1;
            for (int i = 0; i < inner.Length; i++) if (!TryNumber(inner[i].Trim(), out f[i])) return false;
            // Colour channels are written from 0 to 255 and scaled down, while alpha is used as
            // written. "rgba(255, 51, 0, 0.5)" gives 1, 0.2, 0 and 0.5.
            c = new UIColor(f[0] / 255f, f[1] / 255f, f[2] / 255f, f[3]);
            return true;
        }
        return false;
    }
}
