using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel;

/// <summary>The loading spinner: shown exactly while requests are outstanding.</summary>
public class UILoadingOverlayUIController : UIController
{
    // The live instance is kept across manager resets, as a singleton's is.
    private static readonly WorldLocal<Box<UILoadingOverlayUIController>> s_Live = new(() => new Box<UILoadingOverlayUIController>());
    private static UILoadingOverlayUIController? s_Instance { get => s_Live.Value.Value; set => s_Live.Value.Value = value; }

    public float m_RotateSpeed = 400f;
    public int m_RotationCount;
    protected VisualElement? m_Rotator;

    /// <summary>The spinner screen created last, or none once it is gone.</summary>
    public static UILoadingOverlayUIController? Instance => EngineObject.IsAlive(s_Instance) ? s_Instance : null;

    public bool IsRotating => m_RotationCount > 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_Instance = this;
    }

    protected override bool ClearsFocusBehind => true;

    protected override void InitializeUIElements() => m_Rotator = m_PageRoot?.Q("VE_Rotator");

    protected override void OnStarted() => RefreshActive();

    public void RefreshActive() => Show(m_RotationCount > 0);

    public void AddRotating()
    {
        m_RotationCount++;
        Show(m_RotationCount > 0);
    }

    /// <summary>The count has no lower bound: an unmatched remove makes the next add cancel out.</summary>
    public void RemoveRotating()
    {
        m_RotationCount--;
        Show(m_RotationCount > 0);
    }

    protected override void OnUpdate()
    {
        if (m_RotationCount <= 0 || m_Rotator == null) return;
        m_Rotator.Style.Rotate = ((m_Rotator.Style.Rotate ?? 0f) + Time.DeltaTime * m_RotateSpeed) % 360f;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }
}
