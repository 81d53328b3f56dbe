using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// The composition of a world: every engine system and the platform record are made here, up front, and hooked
/// into the frame in frame order, so none joins the loop late because something touched it first.
/// </summary>
public static class WorldSystems
{
    extension(World)
    {
        /// <summary>
        /// Makes a new world with all its systems current for the calling thread of execution (hosts and tests call
        /// this); the world it replaces there is shut down first.
        /// </summary>
        public static World CreateNew()
        {
            World.ShutDownCurrent();
            var world = new World();
            Create(world);
            world.MakeCurrent();
            return world;
        }
    }

    private static void Create(World world)
    {
        var input = new InputSystem(world.Clock);
        world.SetService(input);
        world.RegisterStep(FramePhase.Input, input.Update);

        var loader = new AssetLoader(world);
        world.SetService(loader);
        world.RegisterStep(FramePhase.Routines, loader.Step, order: -100);

        var tweens = new TweenManager(world.Clock);
        world.SetService(tweens);
        world.RegisterStep(FramePhase.Tweens, tweens.StepFrame);

        var directors = new DirectorSystem();
        world.SetService(directors);
        world.RegisterStep(FramePhase.Directors, directors.Step);

        var animators = new AnimatorSystem();
        world.SetService(animators);
        world.RegisterStep(FramePhase.Animators, animators.Step);

        var audio = new AudioSystem();
        world.SetService(audio);
        world.RegisterStep(FramePhase.Late, audio.Step, order: 1000);

        var brains = new CameraBrains();
        world.SetService(brains);
        world.RegisterStep(FramePhase.CameraBrains, brains.StepBrains);

        var particles = new ParticleSystemDriver();
        world.SetService(particles);
        world.RegisterStep(FramePhase.CameraBrains, particles.Step, order: 100);

        var canvases = new CanvasSystem();
        world.SetService(canvases);
        world.RegisterStep(FramePhase.UI, canvases.Sync, order: -50);

        var panel = new UIPanel();
        world.SetService(panel);
        world.RegisterStep(FramePhase.UI, () => panel.Update(world.Clock.UnscaledDeltaTime));
        input.Gate = new UIInputGate(panel);

        var physics = new PhysicsWorld();
        world.SetService(physics);
        world.RegisterStep(FramePhase.Fixed, physics.Step);

        world.SetService(new PlatformServices(world));
    }
}
