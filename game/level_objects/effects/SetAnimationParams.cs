/*
 * SetBoth applies the configured trigger and bool from OnStarted, OnEnabled or both, depending on
 * the two flags, and the OnEvent methods set one parameter at a time. Without an animator they do
 * nothing.
 */
using Engine.Animation;

namespace Nimbrel.LevelObjects;

/// <summary>Sets an animator trigger and a bool parameter from scene events, at start or whenever enabled.</summary>
public class SetAnimationParams : Component
{
    public Animator? m_Animator;
    public bool m_SetOnEnable;
    public bool m_SetOnStart;
    public string m_AnimationTriggerName = "";
    public string m_AnimationParamName = "";
    public bool m_AnimationParamValue;

    protected override void OnStarted()
    {
        m_Animator ??= GetComponent<Animator>();
        if (m_Animator is null) Log.Warning("No Animator set or found!", this);
        if (m_SetOnStart) SetBoth();
    }

    protected override void OnEnabled()
    {
        // Looked up here as well, so that an enable that comes before the start already finds the
        // animator.
        m_Animator ??= GetComponent<Animator>();
        if (m_SetOnEnable) SetBoth();
    }

    private void SetBoth()
    {
        // An empty name means unused, so either of the two can be configured alone.
        if (!string.IsNullOrEmpty(m_AnimationTriggerName)) OnEventActivateAnimationTrigger(m_AnimationTriggerName);
        if (!string.IsNullOrEmpty(m_AnimationParamName)) OnEventSetAnimationBoolParam(m_AnimationParamName, m_AnimationParamValue);
    }

    public void OnEventActivateAnimationTrigger(string triggerName) => m_Animator?.SetTrigger(triggerName);

    public void OnEventSetAnimationBoolParam(string paramName, bool value) => m_Animator?.SetBool(paramName, value);

    /// <summary>
    /// Combines the caller's parameter name with the configured value.
    /// </summary>
    public void OnEventSetAnimationBoolParam(string paramName) => OnEventSetAnimationBoolParam(paramName, m_AnimationParamValue);

    public void OnEventSetAnimationBoolParam() => OnEventSetAnimationBoolParam(m_AnimationParamName, m_AnimationParamValue);
}
