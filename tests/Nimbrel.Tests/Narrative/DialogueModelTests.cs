/*
 * Drives a DialogueModelManager with speaker models from templates, in a headless world of 0.1 s
 * steps. Manager builds a stage with a camera; the tests then show, hide and animate models and
 * read back the current instance, the cache and the timeline states. ShowModel must come first,
 * since the animations belong to the model it makes current.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Quillon.DialogueGraph;

namespace Nimbrel.Tests.Narrative;

/// <summary>Speaker models: the loop rule of their animations and the manager's one shown model under its camera.</summary>
public sealed class DialogueModelTests
{
    private readonly HeadlessHost m_Host = new(delta: 0.1f);

    public DialogueModelTests() => DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);

    private static DialogueModelManager Manager()
    {
        var go = new GameObject("Stage");
        var manager = go.AddComponent<DialogueModelManager>();
        var camera = new GameObject("Camera", go.Transform).AddComponent<Camera>();
        // Only the component is disabled. The manager shows and hides the camera through its
        // GameObject, so the two flags are checked separately.
        camera.Enabled = false;
        manager.m_CharacterCamera = camera;
        return manager;
    }

    [Fact]
    public void A_looping_animation_is_started_once_while_current_and_a_non_looping_one_again_each_time()
    {
        var manager = Manager();
        manager.ShowModel(Templates.Get<DialogueModel>(DialogueModelTemplates.Rud));
        var model = manager.m_CurrentVisualModel!;
        // The directors are taken from the shown instance, because that is the copy PlayAnimation
        // drives.
        var idle = model.m_DialogueAnimations[DialogueModelTemplates.IdleAnimation].TimelineDirector!;
        var talk = model.m_DialogueAnimations[DialogueModelTemplates.TalkAnimation].TimelineDirector!;
        Assert.True(idle.Transform.IsChildOf(model.Transform));
        int idlePlays = 0, talkPlays = 0;
        idle.Played += _ => idlePlays++;
        talk.Played += _ => talkPlays++;

        manager.PlayAnimation(0);
        manager.PlayAnimation(0);
        // Indexes outside the list are ignored: neither -1 nor 7 stops the idle or changes
        // m_CurrentlyPlaying, which stays 0.
        manager.PlayAnimation(-1);
        manager.PlayAnimation(7);
        Assert.Equal(1, idlePlays);
        Assert.Equal(0, model.m_CurrentlyPlaying);
        m_Host.StepSeconds(3f); // past its end: the loop plays on
        Assert.Equal(PlayState.Playing, idle.State);

        manager.PlayAnimation(1);
        manager.PlayAnimation(1);
        Assert.Equal(2, talkPlays);
        model.StopAnimation();
        // Stopping does not block a restart, so this is the third start of the talk animation.
        manager.PlayAnimation(1);
        Assert.Equal(3, talkPlays);
    }

    [Fact]
    public void The_manager_keeps_one_instance_per_speaker_and_shows_its_camera_only_with_a_model()
    {
        var manager = Manager();
        var rud = Templates.Get<DialogueModel>(DialogueModelTemplates.Rud)!;
        var raziz = Templates.Get<DialogueModel>(DialogueModelTemplates.Raziz)!;
        manager.ShowModel(rud);
        var first = manager.m_CurrentVisualModel!;
        Assert.True(manager.m_CharacterCamera!.GameObject.ActiveSelf);
        manager.HideModel();
        Assert.False(manager.m_CharacterCamera.GameObject.ActiveSelf);
        Assert.False(first.GameObject.ActiveSelf);
        manager.ShowModel(rud);
        // Hiding only deactivates the model, so showing the same speaker again brings back the
        // cached instance.
        Assert.Same(first, manager.m_CurrentVisualModel);
        manager.ShowModel(raziz);
        Assert.NotSame(first, manager.m_CurrentVisualModel);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(2, manager.m_CachedDialogueModels!.Count);
        Assert.False(manager.m_CharacterCamera.Enabled); // never the scene's main camera
    }
}
