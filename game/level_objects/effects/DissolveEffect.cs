/*
 * Keeps one amount, m_TeleportTime, and writes it into the materials of the listed renderers.
 * OnStarted swaps in the dissolve copies; after that OnDissolveOut and OnDissolveIn both go
 * through StartDissolve, which runs a single routine that moves the amount each frame and hands it
 * to ApplyDissolvePercentage. A level reset ends that routine and sets the amount outright.
 * m_DissolveRoutine holds the running fade and is cleared when the fade ends, which IsDissolving
 * relies on.
 */
using System.Collections;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Dissolves a model away (1) or back in (0) by driving one float of its materials. Each renderer's first
/// material is replaced by a copy of the dissolve material that takes over the model's texture and colour.
/// </summary>
public class DissolveEffect : LevelResetableObject
{
    /// <summary>Magenta marks a material without a diffuse colour of its own.</summary>
    public static readonly Color NoColor = new(1f, 0f, 1f, 1f);
    public const string DiffuseTextureProperty = "m_DiffuseTexture";
    public const string DiffuseColorProperty = "m_DiffuseColor";
    public const string TargetColorProperty = "_DiffuseColor";
    private const string c_ClampTextureProperty = "_Texture";

    public bool m_DissolveOnReset;
    public Material? m_MaterialToApply;
    public string m_TeleportTimeParameterName = "_TeleportTime";
    public string m_TextureParameterName = "_Texture";
    public List<MeshRenderer> m_DissolveRenderers = new();
    public float m_TeleportTime;
    private Routine? m_DissolveRoutine;
    private Nimbrel.Avatar.AvatarInstance? m_AvatarInstance;

    public float TeleportTime => m_TeleportTime;

    public bool IsDissolving => m_DissolveRoutine != null;

    protected override void OnStarted()
    {
        base.OnStarted();
        // A newly equipped avatar part takes the current amount at once.
        m_AvatarInstance = GetComponent<Nimbrel.Avatar.AvatarInstance>();
        if (m_AvatarInstance is not null) m_AvatarInstance.m_OnAttributeEquip += ApplyDissolvePercentage;
        foreach (var r in m_DissolveRenderers)
        {
            if (!IsAlive(r) || r.MaterialCount == 0 || r.SharedMaterial is not { } source || m_MaterialToApply is null) continue;
            var texture = source.HasProperty(DiffuseTextureProperty) ? source.GetTexture(DiffuseTextureProperty) as Texture2D : null;
            var color = source.HasProperty(DiffuseColorProperty) ? source.GetColor(DiffuseColorProperty) : NoColor;
            // One copy per renderer, so that the texture and colour taken from one model part do
            // not show on another.
            var copy = new Material(m_MaterialToApply);
            if (texture is not null) copy.SetTexture(m_TextureParameterName, texture);
            // A source without a colour of its own leaves the dissolve material's colour in place.
            if (color != NoColor) copy.SetColor(TargetColorProperty, color);
            var materials = r.SharedMaterials;
            // Only slot 0 is replaced; further slots go back unchanged.
            materials[0] = copy;
            r.SharedMaterials = materials;
        }
        ApplyDissolvePercentage();
    }

    protected override void OnDestroyed()
    {
        if (m_AvatarInstance is not null) m_AvatarInstance.m_OnAttributeEquip -= ApplyDissolvePercentage;
        m_AvatarInstance = null;
        base.OnDestroyed();
    }

    public void OnDissolveOut(float speed) => OnDissolveOut(speed, false);

    public void OnDissolveOut(float speed, bool force) => StartDissolve(speed, force, towardDissolved: true);

    public void OnDissolveIn(float speed) => OnDissolveIn(speed, false);

    public void OnDissolveIn(float speed, bool force) => StartDissolve(speed, force, towardDissolved: false);

    private void StartDissolve(float speed, bool force, bool towardDissolved)
    {
        // Stops the earlier fade first, or two routines would push the same amount against each
        // other or at double rate.
        StopRoutine(m_DissolveRoutine);
        m_DissolveRoutine = null;
        if (force)
        {
            // A forced fade runs its full length: out begins from 0 and in from 1, whatever the
            // amount was.
            m_TeleportTime = towardDissolved ? 0f : 1f;
            ApplyDissolvePercentage();
        }
        // While inactive no routine starts, but a forced call has by then set and written its
        // starting amount.
        if (!IsActiveAndEnabled) return;
        m_DissolveRoutine = StartRoutine(DissolveRoutine(towardDissolved, speed));
    }

    /// <summary>Writes the current amount into every dissolve renderer; a textured material never goes below 0.01.</summary>
    public void ApplyDissolvePercentage()
    {
        if (m_DissolveRenderers is null || m_MaterialToApply is null) return;
        foreach (var r in m_DissolveRenderers)
        {
            if (!IsAlive(r) || r.Material is not { } material) continue;
            float value = m_TeleportTime;
            if (material.GetTexture(c_ClampTextureProperty) is not null) value = Math.Clamp(value, 0.01f, 1f);
            material.SetFloat(m_TeleportTimeParameterName, value);
        }
    }

    private IEnumerator DissolveRoutine(bool towardDissolved, float speed)
    {
        bool fading = true;
        while (fading)
        {
            // Strict comparisons let a fade begin at exactly 0 or 1. The end is noticed one frame
            // after the amount overshoots: 0.95 plus 0.1 gives 1.05, which the next pass clamps to
            // 1 and writes before the loop ends.
            if (m_TeleportTime < 0f || m_TeleportTime > 1f)
            {
                m_TeleportTime = Math.Clamp(m_TeleportTime, 0f, 1f);
                fading = false;
            }
            ApplyDissolvePercentage();
            // Speed is the amount per second, so 2 goes from 0 to 1 in about half a second.
            if (fading) m_TeleportTime += Engine.Runtime.Time.DeltaTime * speed * (towardDissolved ? 1f : -1f);
            yield return new WaitForEndOfFrame();
        }
        m_DissolveRoutine = null;
        yield return null;
    }

    public override void OnLevelReset()
    {
        // Stopped before the amount is set, since a running fade would move it again on its next
        // frame.
        StopRoutine(m_DissolveRoutine);
        m_DissolveRoutine = null;
        m_TeleportTime = m_DissolveOnReset ? 1f : 0f;
        foreach (var r in m_DissolveRenderers)
        {
            if (IsAlive(r) && r.Material is { } material) material.SetFloat(m_TeleportTimeParameterName, m_TeleportTime);
        }
    }
}
