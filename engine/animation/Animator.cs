using System.Reflection;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>
/// The animator stand-in: parameters (trigger, bool, float, int) and a state table with fixed durations and timed
/// events. It steps in the animators phase on game time; events call the named public method on the object's
/// components (no argument, or one of the event's argument type).
/// </summary>
public sealed class Animator : Component
{
    // The values stay the controller's defaults until one is written, and clones share them until either side
    // writes: a level clones its enemies' animators by the dozen, and each copied two dictionaries.
    private sealed class Values
    {
        public ParameterValue[] Items = null!;
        public bool Shared;
    }

    private AnimatorController? m_Controller;
    private Values? m_Values;
    private AnimatorState? m_State;
    private float m_StateTime;
    private int m_NextEvent;
    private bool m_EnteredThisStep;

    /// <summary>Raised for every fired event, before its receivers are called.</summary>
    public event Action<Animator, AnimatorStateEvent>? EventFired;

    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            m_Values = null;
            EnterState(value?.GetState(value.DefaultState), fireEvents: false);
        }
    }

    /// <summary>Has a controller and runs (enabled on an active object).</summary>
    public bool IsInitialized => m_Controller != null && IsActiveAndEnabled;

    public IEnumerable<string> ParameterNames => m_Controller?.Table.Names ?? Array.Empty<string>();

    public string? CurrentStateName => m_State?.Name;

    public float CurrentStateTime => m_StateTime;

    /// <summary>Hash of the full path of the current state on a layer (only layer 0 exists); 0 without a state.</summary>
    public int GetCurrentStateHash(int layer = 0)
        => layer == 0 && m_State != null ? TextHash.Fnv1aSigned("Base Layer." + m_State.Name) : 0;

    public bool IsInState(string name) => m_State?.Name == name;

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    public bool HasParameter(string name, AnimatorParameterType type) => IndexOf(name) is int i and >= 0 && Read(i).Type == type;

    public void SetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is int i and >= 0 && !Read(i).B) Write(i).B = true; }

    public void ResetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is int i and >= 0 && Read(i).B) Write(i).B = false; }

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => IndexOf(name) is int i and >= 0 && Read(i).Type == AnimatorParameterType.Trigger && Read(i).B;

    public void SetBool(string name, bool value) { if (Find(name, AnimatorParameterType.Bool) is int i and >= 0 && Read(i).B != value) Write(i).B = value; }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is int i and >= 0 && Read(i).B;

    public void SetFloat(string name, float value)
    {
        // By bits: a write of the same value copies nothing, and NaN or -0 still count as new values.
        if (Find(name, AnimatorParameterType.Float) is int i and >= 0 && BitConverter.SingleToInt32Bits(Read(i).F) != BitConverter.SingleToInt32Bits(value)) Write(i).F = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is int i and >= 0 ? Read(i).F : 0f;

    public void SetInteger(string name, int value) { if (Find(name, AnimatorParameterType.Int) is int i and >= 0 && Read(i).I != value) Write(i).I = value; }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is int i and >= 0 ? Read(i).I : 0;

    private int IndexOf(string? name) => name != null && m_Controller != null && m_Controller.Table.Index.TryGetValue(name, out int i) ? i : -1;

    private ref readonly ParameterValue Read(int index) => ref (m_Values?.Items ?? m_Controller!.Table.Defaults)[index];

    /// <summary>The slot to write, in values of this animator's own (copied from the defaults or the shared ones first).</summary>
    private ref ParameterValue Write(int index)
    {
        if (m_Values is not { Shared: false } own)
        {
            var from = m_Values?.Items ?? m_Controller!.Table.Defaults;
            own = new Values { Items = (ParameterValue[])from.Clone() };
            m_Values = own;
        }
        return ref own.Items[index];
    }

    /// <summary>A clone shares its source's values, and both copy them before their next write.</summary>
    internal override void OwnClonedState()
    {
        if (m_Values != null) m_Values.Shared = true;
    }

    /// <summary>Back to the default state at time 0 (parameters keep their values).</summary>
    public void Rebind() => EnterState(m_Controller?.GetState(m_Controller.DefaultState), fireEvents: false);

    /// <summary>Jumps to a state by name at time 0.</summary>
    public bool Play(string stateName)
    {
        var s = m_Controller?.GetState(stateName);
        if (s == null) return false;
        EnterState(s, fireEvents: true);
        return true;
    }

    protected override void OnEnabled()
    {
        AnimatorSystem.Instance.Add(this);
        Rebind();
    }

    protected override void OnDisabled() => AnimatorSystem.Instance.Remove(this);

    private int Find(string name, AnimatorParameterType type)
    {
        int i = IndexOf(name);
        if (i >= 0 && Read(i).Type == type) return i;
        Log.Warning($"Parameter '{name}' does not exist.", this);
        return -1;
    }

    private void EnterState(AnimatorState? state, bool fireEvents)
    {
        m_State = state;
        m_StateTime = 0f;
        m_NextEvent = 0;
        m_EnteredThisStep = true;
        if (fireEvents) FireDueEvents();
    }

    /// <summary>
    /// One evaluation: transitions first (the first state of the table whose trigger is set, consuming it, or whose
    /// bool just turned true), then the current state's clock moves on by <paramref name="delta"/>, firing its due
    /// events and going on to the next state at the end of its duration. A state entered in this step starts its
    /// clock in the next one.
    /// </summary>
    public void Evaluate(float delta)
    {
        if (m_Controller == null) return;
        m_EnteredThisStep = false;
        // Indexed: every animator evaluates every frame, and an interface enumerator would be garbage each time.
        var states = m_Controller.States;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (IndexOf(s.EnterTrigger) is int t and >= 0 && Read(t).Type == AnimatorParameterType.Trigger && Read(t).B)
            {
                Write(t).B = false;
                EnterState(s, fireEvents: true);
                break;
            }
            if (IndexOf(s.EnterBool) is int b and >= 0 && Read(b).Type == AnimatorParameterType.Bool && Read(b).B && !Read(b).LastB)
            {
                EnterState(s, fireEvents: true);
                break;
            }
        }
        // Only the bools that changed are written: an animator whose values no one set keeps sharing them.
        int count = m_Controller.Table.Names.Length;
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref Read(i);
            if (v.Type == AnimatorParameterType.Bool && v.LastB != v.B) Write(i).LastB = v.B;
        }
        if (m_EnteredThisStep || m_State == null || delta <= 0f) return;
        m_StateTime += delta;
        // Follow zero-length chains at most once around the table.
        for (int guard = 0; guard <= m_Controller.States.Count && m_State != null; guard++)
        {
            FireDueEvents();
            if (m_State.Duration <= 0f || m_State.NextState == null || m_StateTime + 1e-5f < m_State.Duration) break;
            float rest = m_StateTime - m_State.Duration;
            var next = m_Controller.GetState(m_State.NextState);
            if (next == null) break;
            EnterState(next, fireEvents: false);
            m_StateTime = rest;
        }
    }

    private void FireDueEvents()
    {
        var state = m_State;
        if (state == null) return;
        while (m_State == state && m_NextEvent < state.Events.Count && state.Events[m_NextEvent].Time <= m_StateTime + 1e-5f)
        {
            var e = state.Events[m_NextEvent++];
            EventFired?.Invoke(this, e);
            CallReceivers(e);
        }
    }

    private void CallReceivers(AnimatorStateEvent e)
    {
        if (!EngineObject.IsAlive(GameObject)) return;
        foreach (var c in GameObject.Components.ToArray())
        {
            if (c is Transform || !EngineObject.IsAlive(c)) continue;
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != e.FunctionName || m.ReturnType != typeof(void) && m.ReturnType != typeof(bool)) continue;
                var ps = m.GetParameters();
                object?[]? args = null;
                if (ps.Length == 0) args = Array.Empty<object>();
                else if (ps.Length == 1 && e.Argument != null && ps[0].ParameterType.IsInstanceOfType(e.Argument)) args = new[] { e.Argument };
                else if (ps.Length == 1 && e.Argument is int i && ps[0].ParameterType == typeof(float)) args = new object[] { (float)i };
                if (args == null) continue;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException ex) { Log.Error($"Animation event '{e.FunctionName}' failed: {ex.InnerException}", c); }
                break;
            }
        }
    }
}
