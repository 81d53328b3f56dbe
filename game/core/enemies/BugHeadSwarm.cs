/*
 * Shows how many bugs sit on the player's head by switching pooled models on and off. On start the
 * template is loaded, and its callback fills two lists, bugs and vanishing effects, that share one
 * index. The active count splits the pool: entries below it are visible, and adding or removing
 * works at that border, so the newest bug leaves first. Each frame the swarm copies the head's
 * position and rotation and spins the visible bugs.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Nimbrel.Core;

/// <summary>
/// The bugs sitting on the player's head: a fixed pool of bug models made from a catalog template, shown one by
/// one as bugs arrive, turning slowly while the swarm follows the head, and taken away with a small effect.
/// </summary>
public class BugHeadSwarm : Component
{
    public enum CompareType { EQUALS_TO = 0, GREATER_THAN = 1, LESS_THAN = 2 }

    public sealed class BugVisualData
    {
        public BugVisualData(GameObject bug, Quaternion startRotation)
        {
            m_BugObject = bug;
            m_StartRotation = startRotation;
        }

        private readonly GameObject m_BugObject;
        private readonly Quaternion m_StartRotation;

        public GameObject BugObject => m_BugObject;
        public Quaternion StartRotation => m_StartRotation;
    }

    public const string NotLoadedWarning = "Bug Visual is not loaded correctly. Will not instantiate bug visuals on HeadSwarm";

    public float m_MovementSpeed = 25f;
    public int m_AmountOfBugsToInstantiate = 16;
    /// <summary>
    /// Also the index of the next bug to show, so it must stay between 0 and the pool size.
    /// </summary>
    protected int m_ActiveBugCount;
    public Transform? m_HeadTransform;
    public GameObject? m_DisappearParticle;
    public AssetReference m_BugReference = new(EnemyTemplates.BugVisual);
    public Vector3 m_Offset = new(0, 0.8f, 0);
    protected float m_MovementTimer;
    protected List<BugVisualData> m_BugVisualData = new();
    protected List<GameObject> m_ParticleList = new();
    protected GameObject? m_LoadedBugVisual;
    /// <summary>
    /// The fixed seed gives the same sequence of poses for each new swarm.
    /// </summary>
    private RandomSource m_Random = new(unchecked((int)TextHash.Fnv1a("BugHeadSwarm")));

    public int ActiveBugCount => m_ActiveBugCount;
    public IReadOnlyList<BugVisualData> BugVisuals => m_BugVisualData;
    public IReadOnlyList<GameObject> Particles => m_ParticleList;

    protected override void OnStarted()
    {
        // The head must be assigned before start; without it nothing is loaded, the pool stays
        // empty and AddBug does nothing.
        if (m_HeadTransform is null) return;
        m_ActiveBugCount = 0;
        LoadBugTemplateAsync();
    }

    public void LoadBugTemplateAsync()
    {
        Templates.LoadAsync(m_BugReference.Key).WhenDone(handle =>
        {
            // Loading may finish after the swarm is destroyed, and then no models may be made.
            if (!EngineObject.IsAlive(this)) return;
            m_LoadedBugVisual = handle.Result;
            InstantiateAllBugVisuals();
        });
    }

    public void InstantiateAllBugVisuals()
    {
        if (m_LoadedBugVisual is null)
        {
            Log.Warning(NotLoadedWarning, this);
            return;
        }
        ClearBugData();
        for (int i = 0; i < m_AmountOfBugsToInstantiate; i++)
        {
            var bug = GameObject.Instantiate(m_LoadedBugVisual, Transform);
            var effect = m_DisappearParticle != null ? GameObject.Instantiate(m_DisappearParticle, Transform) : new GameObject("Bug Disappear", Transform);
            bug.Transform.LocalRotation = GetRandomRotation();
            m_BugVisualData.Add(new BugVisualData(bug, bug.Transform.Rotation));
            bug.SetActive(false);
            m_ParticleList.Add(effect);
            effect.SetActive(false);
        }
    }

    public void ClearBugData()
    {
        m_ParticleList.Clear();
        foreach (var data in m_BugVisualData) if (EngineObject.IsAlive(data.BugObject)) GameObject.Destroy(data.BugObject);
        m_BugVisualData.Clear();
    }

    public Quaternion GetRandomRotation()
    {
        int tilt = m_Random.Range(45, 90);
        // About half of the bugs lean the other way, so tilts lie roughly 45 to 90 degrees to
        // either side and no bug sits upright.
        if (m_Random.Value < 0.5f) tilt = m_Random.Range(-89, -44);
        int turn = m_Random.Range(0, 360);
        return Rotation.Euler(0, turn, tilt);
    }

    protected override void OnUpdate()
    {
        if (m_HeadTransform is null || !EngineObject.IsAlive(m_HeadTransform)) return;
        Transform.Position = m_HeadTransform.Position + m_Offset;
        Transform.Rotation = m_HeadTransform.Rotation;
        MoveBugVisuals();
    }

    public void MoveBugVisuals()
    {
        // The timer is an angle in degrees: at the default speed of 25 a full turn takes 360 / 25
        // = 14.4 s.
        m_MovementTimer += Time.DeltaTime * m_MovementSpeed;
        var spin = Rotation.Euler(m_MovementTimer, 0, 0);
        for (int i = 0; i < m_ActiveBugCount && i < m_BugVisualData.Count; i++)
        {
            var data = m_BugVisualData[i];
            // Built from the stored start rotation each frame rather than from the current one, so
            // rounding errors don't add up.
            if (EngineObject.IsAlive(data.BugObject)) data.BugObject.Transform.LocalRotation = data.StartRotation * spin;
        }
    }

    public void AddBug()
    {
        // Bugs that arrive before the pool is filled, or when it is full (a 17th with the default
        // 16), are ignored and not made up for later.
        if (m_BugVisualData.Count == 0 || m_ActiveBugCount >= m_BugVisualData.Count) return;
        m_BugVisualData[m_ActiveBugCount].BugObject.SetActive(true);
        m_ActiveBugCount++;
    }

    public void RemoveBug(bool removeAll)
    {
        if (m_BugVisualData.Count == 0 || m_ActiveBugCount <= 0) return;
        // The count is passed as it is now, so the routine takes away at most that many, even if
        // more bugs arrive meanwhile.
        if (removeAll) StartRoutine(RemoveBugsRoutine(m_ActiveBugCount));
        else RemoveBug();
    }

    /// <summary>Takes the newest bug off the head with its vanishing effect.</summary>
    public void RemoveBug()
    {
        if (m_ActiveBugCount <= 0 || m_ActiveBugCount > m_BugVisualData.Count) return;
        int i = m_ActiveBugCount - 1;
        var bug = m_BugVisualData[i].BugObject;
        if (i < m_ParticleList.Count && EngineObject.IsAlive(m_ParticleList[i]))
        {
            var effect = m_ParticleList[i];
            var animated = bug.GetComponentInChildren<Animator>(includeInactive: true);
            // An animated child can sit away from the bug's root, so the effect appears at the
            // child when there is one.
            effect.Transform.Position = animated != null ? animated.Transform.Position : bug.Transform.Position;
            effect.SetActive(true);
        }
        bug.SetActive(false);
        m_ActiveBugCount--;
    }

    public void RemoveBugFromHead() => RemoveBug(true);

    private IEnumerator RemoveBugsRoutine(int amount)
    {
        if (m_BugVisualData.Count == 0 || m_ActiveBugCount <= 0) yield break;
        // Three bugs vanish at 0, 0.2 and 0.4 s. If one arrives after the first is gone, the two
        // remaining steps take the newest two and one bug is left.
        for (int i = 0; i < amount && m_ActiveBugCount > 0; i++)
        {
            RemoveBug();
            yield return new WaitForSeconds(0.2f);
        }
    }

    public bool HasBugsOnHead() => m_ActiveBugCount > 0;

    public bool HasAmountOfBugsOnHead(int amount) => m_ActiveBugCount == amount;

    /// <summary>
    /// Both inequalities include the amount itself: with 3 bugs, GREATER_THAN 3 and LESS_THAN 3 are
    /// both true.
    /// </summary>
    public bool HasAmountOfBugsOnHead(int amount, CompareType compareType) => compareType switch
    {
        CompareType.EQUALS_TO => m_ActiveBugCount == amount,
        CompareType.GREATER_THAN => m_ActiveBugCount >= amount,
        CompareType.LESS_THAN => m_ActiveBugCount <= amount,
        _ => false,
    };

    /// <summary>The stand-in bug model of the head swarm: a small vermillion half sphere with graphite legs.</summary>
    public static GameObject BuildBugVisualTemplate()
    {
        var template = GameObject.CreateTemplate("Bug Visual");
        var body = new GameObject("Body", template.Transform);
        body.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Sphere(0.35f);
        r.Material = new Material(Engine.UI.Palette.Vermillion);
        for (int i = 0; i < 6; i++)
        {
            var leg = new GameObject("Leg " + i, template.Transform);
            // Legs 0 to 2 go to x = -0.2 and 3 to 5 to x = 0.2, with z at -0.12, 0 and 0.12 on
            // each side; leg 4 gets 4 % 3 - 1 = 0 and so sits in the middle.
            float side = i < 3 ? -1f : 1f;
            leg.Transform.LocalPosition = new Vector3(side * 0.2f, -0.05f, (i % 3 - 1) * 0.12f);
            var lr = leg.AddComponent<MeshRenderer>();
            lr.Mesh = Mesh.Box(new Vector3(0.15f, 0.03f, 0.03f));
            lr.Material = new Material(Engine.UI.Palette.Graphite);
        }
        return template;
    }
}
