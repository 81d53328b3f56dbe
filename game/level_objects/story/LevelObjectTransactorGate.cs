/*
 * OnAuthoredValuesChanged gathers what the gate works with: the label, the costs from the
 * LevelObjectInventoryModifier on the same object, and each feedback object's renderer and normal
 * material. It runs at creation and must be called again when any of these change.
 * GiveNegativeFeedback then starts a routine that swaps materials on the gathered renderers.
 */
using System.Collections;
using System.Globalization;
using Engine.Rendering;
using Engine.UI;

namespace Nimbrel.LevelObjects;

/// <summary>A gate that shows its item cost on a label over it and blinks its feedback objects when the player is short.</summary>
public class LevelObjectTransactorGate : Component
{
    public const string c_NotSet = "NOT SET";

    /// <summary>
    /// An index into the cost list, not an amount: 1 shows the Amount of the second pair.
    /// </summary>
    public int m_DisplayValue;
    private List<ItemAmountPair> m_AllItemAmountPairs = new();
    public List<GameObject> m_FeedbackObjects = new();
    public Material? m_DisabledObjectMaterial;
    /// <summary>
    /// Runs parallel to m_NormalFeedbackObjectMaterials; objects without a renderer add null to
    /// both, which keeps the indices aligned.
    /// </summary>
    private readonly List<MeshRenderer?> m_FeedbackObjectRenderers = new();
    private readonly List<Material?> m_NormalFeedbackObjectMaterials = new();
    private CanvasText? m_CostTextField;
    private Routine? m_Blink;

    public int DisplayValue => m_DisplayValue;
    public IReadOnlyList<ItemAmountPair> AllItemAmountPairs => m_AllItemAmountPairs;
    public CanvasText? CostTextField => m_CostTextField;
    public bool IsBlinking => m_Blink is { IsRunning: true };

    protected override void OnCreated() => OnAuthoredValuesChanged();

    public virtual void OnAuthoredValuesChanged()
    {
        m_CostTextField = GetComponentInChildren<CanvasText>(includeInactive: true);
        var modifier = GetComponent<LevelObjectInventoryModifier>();
        m_AllItemAmountPairs = modifier is null ? new() : new(modifier.ItemAmountPairsToRemove);
        if (m_CostTextField is not null) m_CostTextField.Text = DisplayAmount();
        m_FeedbackObjectRenderers.Clear();
        m_NormalFeedbackObjectMaterials.Clear();
        foreach (var go in m_FeedbackObjects)
        {
            var renderer = go is null ? null : go.GetComponent<MeshRenderer>();
            m_FeedbackObjectRenderers.Add(renderer);
            // Whatever material is on the object now is stored as its normal one, so call this
            // only while no blink is showing the disabled material.
            m_NormalFeedbackObjectMaterials.Add(renderer is null ? null : renderer.SharedMaterial);
        }
    }

    /// <summary>
    /// Without a modifier the list is empty, so c_NotSet is shown for any index.
    /// </summary>
    public string DisplayAmount()
        => m_DisplayValue >= 0 && m_DisplayValue < m_AllItemAmountPairs.Count
            ? m_AllItemAmountPairs[m_DisplayValue].Amount.ToString(CultureInfo.InvariantCulture)
            : c_NotSet;

    public void GiveNegativeFeedback() => m_Blink = StartRoutine(Blink());

    private IEnumerator Blink()
    {
        // Five rounds of 0.4 seconds take about 2 seconds. Each round ends on the normal material,
        // so a blink that runs to its end leaves the objects as they were.
        for (int i = 0; i < 5; i++)
        {
            SetFeedbackMaterials(false);
            yield return new WaitForSeconds(0.2f);
            SetFeedbackMaterials(true);
            yield return new WaitForSeconds(0.2f);
        }
    }

    private void SetFeedbackMaterials(bool normal)
    {
        for (int i = 0; i < m_FeedbackObjectRenderers.Count; i++)
        {
            var renderer = m_FeedbackObjectRenderers[i];
            // Objects without a renderer, or destroyed since the lists were built, are passed
            // over.
            if (renderer is null || !EngineObject.IsAlive(renderer)) continue;
            renderer.SharedMaterial = normal ? m_NormalFeedbackObjectMaterials[i] : m_DisabledObjectMaterial;
        }
    }
}
