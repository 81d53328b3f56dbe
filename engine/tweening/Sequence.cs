/*
 * Plays child tweens and callbacks from one list sorted by start time. The building methods fill
 * the list and grow the length until the sequence starts, after which they throw. Apply turns
 * eased progress into a local time, first playing out any loops that were passed since the last
 * call, and MoveTo renders the children at that time and fires the callbacks it crosses. The last
 * shown time and loop are kept between calls, because both methods work from the difference.
 * Killing the sequence kills its living children too.
 */
namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one time line. The sequence drives its tweens: they leave the
/// manager's list, and their own delays, loops and eases apply inside their slot. A sequence's own
/// ease is Linear unless set. Build it in the frame it is made; it cannot change once started.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Sorted by Start, and items with equal starts keep the order they were added in; MoveTo
    /// relies on this for its render order.
    /// </summary>
    private readonly List<Item> m_Items = new();
    private double m_Length;
    /// <summary>
    /// Only Place and PrependInterval move this, so a Join after an interval or a callback still
    /// lines up with the last tween.
    /// </summary>
    private double m_LastStart;
    private double m_Local = -1; // sequence-local time shown; -1 before the start
    private int m_SequenceLoop = -1;

    /// <summary>
    /// Holds either a tween or a callback. End is worked out on each read, so it follows a child
    /// whose delay or loops change after it was added.
    /// </summary>
    private readonly struct Item
    {
        public Item(double start, Tween? tween, Action? callback) { Start = start; Tween = tween; Callback = callback; }
        public double Start { get; }
        public Tween? Tween { get; }
        public Action? Callback { get; }
        public double End => Tween is null ? Start : Start + Tween.TotalDuration;
    }

    /// <summary>
    /// The duration starts at 0 and grows through SetDuration; the linear ease keeps local time in
    /// step with real time.
    /// </summary>
    internal Sequence() : base(0, Ease.Linear) { }

    /// <summary>The tweens in the sequence, in time order.</summary>
    public IEnumerable<Tween> Tweens => m_Items.Where(i => i.Tween is not null).Select(i => i.Tween!);

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Place(m_Length, tween);

    /// <summary>Adds a tween at the start time of the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Place(m_LastStart, tween);

    /// <summary>Adds a tween at <paramref name="atSeconds"/>.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(CheckTime(atSeconds), tween);

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        // After a 1 s Append, an interval of 0.5 makes the length 1.5, so the next Append starts
        // there. An interval at the end counts as well, since the length does not depend on the
        // items alone.
        m_Length += CheckTime(seconds);
        SetDuration(m_Length);
        return this;
    }

    /// <summary>Moves everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        double shift = CheckTime(seconds);
        for (int i = 0; i < m_Items.Count; i++)
        {
            var item = m_Items[i];
            m_Items[i] = new Item(item.Start + shift, item.Tween, item.Callback);
        }
        m_Length += shift;
        m_LastStart += shift;
        SetDuration(m_Length);
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(m_Length, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => PlaceCallback(CheckTime(atSeconds), callback);

    /// <summary>
    /// The checks run before anything changes, so a refused tween leaves the sequence as it was.
    /// Children need a finite TotalDuration, because the end of their slot sets the length.
    /// </summary>
    private Sequence Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween.m_Killed) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (tween.m_Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.m_Begun || tween.m_Position > 0) throw new InvalidOperationException("A tween that already started cannot join a sequence.");
        if (tween.m_Loops < 0) throw new ArgumentException("A tween inside a sequence cannot loop for ever.", nameof(tween));
        // Looks through nested sequences as well: if A holds B, adding A to B would make the two
        // render each other without end.
        if (ReferenceEquals(tween, this) || (tween is Sequence s && s.Contains(this)))
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));

        tween.m_Parent = this;
        tween.m_Playing = true;
        int index = m_Items.Count;
        while (index > 0 && m_Items[index - 1].Start > at) index--;
        m_Items.Insert(index, new Item(at, tween, null));
        m_LastStart = at;
        // Inserting a 0.5 s tween at 1 s into a 3 s sequence leaves the length at 3.
        m_Length = Math.Max(m_Length, at + tween.TotalDuration);
        SetDuration(m_Length);
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        int index = m_Items.Count;
        while (index > 0 && m_Items[index - 1].Start > at) index--;
        m_Items.Insert(index, new Item(at, null, callback));
        m_Length = Math.Max(m_Length, at);
        SetDuration(m_Length);
        return this;
    }

    private bool Contains(Tween tween)
    {
        foreach (var item in m_Items)
        {
            if (ReferenceEquals(item.Tween, tween)) return true;
            if (item.Tween is Sequence s && s.Contains(tween)) return true;
        }
        return false;
    }

    private void CheckOpen()
    {
        if (m_Killed) throw new InvalidOperationException("The sequence was killed.");
        if (m_Begun || m_Position > 0) throw new InvalidOperationException("A sequence cannot be changed after it started.");
    }

    /// <summary>
    /// A NaN start would make the comparisons that keep the list sorted come out false.
    /// </summary>
    private static double CheckTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Sequence times must be finite and not negative.");
        return seconds;
    }

    /// <summary>
    /// One living child with a gone target is enough for the whole sequence to count as gone;
    /// killed children are ignored.
    /// </summary>
    internal override bool HasGoneTarget()
    {
        if (base.HasGoneTarget()) return true;
        foreach (var item in m_Items)
        {
            if (item.Tween is { m_Killed: false } t && t.HasGoneTarget()) return true;
        }
        return false;
    }

    internal override bool Matches(object target)
    {
        if (base.Matches(target)) return true;
        foreach (var item in m_Items)
        {
            if (item.Tween is { m_Killed: false } t && t.Matches(target)) return true;
        }
        return false;
    }

    /// <summary>
    /// The sequence has no value of its own to capture.
    /// </summary>
    private protected override void Begin() { }

    // Children whose delay or loops were set after they were added still get their full slot.
    private protected override void BeforeFirstRender()
    {
        // Only the total length grows here. Later items keep their Start, so a child that became
        // longer overlaps them instead of pushing them back.
        foreach (var item in m_Items) m_Length = Math.Max(m_Length, item.End);
        SetDuration(m_Length);
    }

    private protected override void OnKilled()
    {
        foreach (var item in m_Items)
        {
            if (item.Tween is { m_Killed: false } t) t.KillSilently();
        }
    }

    private protected override void ResetToStart()
    {
        // Time -1 lies before every item, so a callback at 0 can fire again on the next run.
        MoveTo(-1, false);
        m_SequenceLoop = -1;
    }

    private protected override void Apply(float eased, int loop)
    {
        double d = m_Duration;
        // An ease that overshoots is held at the ends of the time line.
        double target = Math.Clamp(eased * d, 0, d);
        if (m_SequenceLoop < 0) m_SequenceLoop = 0;
        bool yoyo = m_LoopType == LoopType.Yoyo;
        // A long frame may skip whole loops. Going from loop 0 to loop 2 with Restart plays to the
        // end and rewinds twice, so the callbacks of the skipped loops still fire. Incremental
        // takes the same path as Restart here.
        while (m_SequenceLoop < loop)
        {
            // Finish the current loop, then (unless going back and forth) start the next one from the top.
            bool reversed = yoyo && (m_SequenceLoop & 1) == 1;
            MoveTo(reversed ? 0 : d, true);
            m_SequenceLoop++;
            if (!yoyo) MoveTo(-1, false);
            // A callback or a setter may have killed the sequence during the move.
            if (m_Killed) return;
        }
        // Rewinding leaves each loop through its starting edge and, unless yoyo, enters the
        // previous one at its end, all without callbacks.
        while (m_SequenceLoop > loop)
        {
            bool reversed = yoyo && (m_SequenceLoop & 1) == 1;
            MoveTo(reversed ? d : 0, false);
            m_SequenceLoop--;
            if (!yoyo) MoveTo(d, false);
        }
        MoveTo(target, true);
    }

    /// <summary>Shows the children at sequence-local time <paramref name="local"/> (-1: before the start).</summary>
    private void MoveTo(double local, bool fireCallbacks)
    {
        double previous = m_Local;
        m_Local = local;
        if (local >= previous)
        {
            for (int i = 0; i < m_Items.Count && !m_Killed; i++)
            {
                var item = m_Items[i];
                if (item.Tween is null)
                {
                    // Fires when the move crosses the start: from 0.9 to 1.1 it fires a callback
                    // at 1.0. The initial time of -1 lets one at 0 fire.
                    if (fireCallbacks && previous < item.Start && item.Start <= local + TimeEpsilon) item.Callback!();
                    continue;
                }
                var child = item.Tween;
                // A child is left alone until its slot begins, so it does not write over a value
                // that an earlier child is still driving.
                if (child.m_Killed || local < item.Start - TimeEpsilon) continue;
                double position = Math.Clamp(local - item.Start, 0, child.TotalDuration);
                // A child due at position 0 already has that position, so the second test makes
                // sure it is rendered a first time; this also covers tweens of zero length.
                if (position != child.m_Position || child.m_RenderedLoop < 0 && !child.m_Completed)
                    child.Render(position, fireCallbacks);
            }
        }
        else
        {
            // Going back runs in reverse order, so where several children drive one value, the
            // earliest writes last and its value stays.
            for (int i = m_Items.Count - 1; i >= 0 && !m_Killed; i--)
            {
                var child = m_Items[i].Tween;
                if (child is null || child.m_Killed) continue;
                double position = Math.Clamp(local - m_Items[i].Start, 0, child.TotalDuration);
                // A child that was never rendered stays untouched at position 0, so rewinding does
                // not write a value it never changed.
                if (position != child.m_Position || (position == 0 && child.m_RenderedLoop >= 0))
                    child.Render(position, fireCallbacks, backward: true);
            }
        }
    }
}
