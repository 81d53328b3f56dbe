using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timeline;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Runtime;

public sealed partial class World
{
    /// <summary>
    /// The engine's systems, made with the world and hooked into the frame in frame order, so none joins the loop
    /// late because something touched it first.
    /// </summary>
    private void CreateSystems()
    {
        var input = new InputSystem(Clock);
        SetService(input);
        RegisterStep(FramePhase.Input, input.Update);

        var loader = new AssetLoader(this);
        SetService(loader);
        RegisterStep(FramePhase.Routines, loader.Step, order: -100);

        var tweens = new TweenManager(Clock);
        SetService(tweens);
        RegisterStep(FramePhase.Tweens, tweens.StepFrame);

        var directors = new DirectorSystem();
        SetService(directors);
        RegisterStep(FramePhase.Directors, directors.Step);

        var animators = new AnimatorSystem();
        SetService(animators);
        RegisterStep(FramePhase.Animators, animators.Step);

        var audio = new AudioSystem();
        SetService(audio);
        RegisterStep(FramePhase.Late, audio.Step, order: 1000);

        var particles = new ParticleSystemDriver();
        SetService(particles);
        RegisterStep(FramePhase.CameraBrains, particles.Step, order: 100);

        var canvases = new CanvasSystem();
        SetService(canvases);
        RegisterStep(FramePhase.UI, canvases.Sync, order: -50);

        var panel = new UIPanel();
        SetService(panel);
        RegisterStep(FramePhase.UI, () => panel.Update(Clock.UnscaledDeltaTime));
        input.Gate = new UIInputGate(panel);

        var physics = new PhysicsWorld();
        SetService(physics);
        RegisterStep(FramePhase.Fixed, physics.Step);
        Platform = new Engine.Platform.PlatformServices(this);
    }

    /// <summary>What the host gives this world (clipboard, fonts, audio output, window size, preferences ...).</summary>
    public Engine.Platform.PlatformServices Platform { get; private set; } = null!;
}
