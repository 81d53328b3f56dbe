using Engine.Animation;
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>The state table of an animator stand-in, read from content/definitions/animation/.</summary>
[DefinitionKind("animation")]
public sealed class AnimatorStateTableDefinition : Definition
{
    public AnimatorController? Controller { get; private set; }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        Controller = AnimatorController.FromJson(json, out var error);
        if (Controller == null) throw new DefinitionException(error);
    }

    /// <summary>An animator on the object driven by this table.</summary>
    public Animator AddTo(GameObject target)
    {
        var animator = target.GetComponent<Animator>() ?? target.AddComponent<Animator>();
        animator.Controller = Controller;
        return animator;
    }
}
