/*
 * Tests the parts of a model preview: ModelRenderSetup swaps the model under a root, places the
 * camera and plays a scale-up, while DragRotate and AutoRotate turn a transform. Stage() wires a
 * root and a camera into a setup, and Template() makes a model with its own camera offset. Where
 * motion matters the host runs at 0.1 s per frame, and the expected scales and angles follow from
 * that.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Quillon.General;

namespace Quillon.Tests.General;

public class ModelPreviewTests
{
    private static (ModelRenderSetup Setup, Transform Root) Stage()
    {
        var stage = new GameObject("Stage");
        var root = new GameObject("ModelRoot", stage.Transform);
        root.Transform.LocalPosition = new Vector3(0, 1, 0);
        var cam = new GameObject("Camera", stage.Transform).AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 1, -5);
        var setup = stage.AddComponent<ModelRenderSetup>();
        setup.m_ModelRoot = root.Transform;
        setup.m_Camera = cam;
        return (setup, root.Transform);
    }

    private static ModelTemplate Template(string name, Vector3 cameraOffset)
    {
        var t = GameObject.CreateTemplate(name).AddComponent<ModelTemplate>();
        t.m_RenderCameraPositionOffset = cameraOffset;
        return t;
    }

    [Fact]
    public void Set_model_replaces_every_child_places_the_camera_and_ignores_the_shown_template()
    {
        var host = new HeadlessHost();
        var (setup, root) = Stage();
        // A child that SetModel did not create itself. It has to go as well, since the whole root
        // is emptied.
        new GameObject("stray", root);
        var a = Template("a", new Vector3(0, 0, 2));
        setup.SetModel(a);
        host.Step();
        Assert.Equal(new[] { "a(Clone)" }, root.Children.Select(c => c.GameObject.Name));
        // The template's offset is added to the camera's starting position: (0, 1, -5) + (0, 0, 2)
        // = (0, 1, -3).
        Assert.Equal(new Vector3(0, 1, -3), setup.m_Camera!.Transform.LocalPosition);
        var shown = root.GetChild(0);
        // Setting the template that is already shown keeps the existing clone, so the child must
        // be the same object and not a new copy.
        setup.SetModel(a);
        host.Step();
        Assert.Same(shown, root.GetChild(0));
    }

    [Fact]
    public void The_discover_animation_is_built_once_and_a_replay_starts_from_scale_zero()
    {
        var host = new HeadlessHost(0.1f);
        var (setup, root) = Stage();
        setup.PlayDiscoverAnimation();
        var seq = setup.m_DiscoverAnimationSequence;
        // The scale drops to zero within the call, before any frame has run.
        Assert.Equal(Vector3.Zero, root.LocalScale);
        // 12 frames make 1.2 s, enough for the animation to arrive at full scale.
        host.Step(12);
        Assert.Equal(1f, root.LocalScale.X, 3);
        setup.PlayDiscoverAnimation();
        // A replay rewinds the existing sequence instead of building another, and the root is back
        // at zero at once.
        Assert.Same(seq, setup.m_DiscoverAnimationSequence);
        Assert.Equal(0f, root.LocalScale.X, 3);
        // Half a second in, the model is partly grown. The wide range leaves room for the easing
        // curve.
        host.Step(5);
        Assert.InRange(root.LocalScale.X, 0.2f, 0.95f);
    }

    [Fact]
    public void Dragging_right_turns_the_model_back_and_leaving_resumes_the_automatic_turn()
    {
        var host = new HeadlessHost(0.1f);
        var model = new GameObject("m");
        var drag = model.AddComponent<DragRotate>();
        drag.m_RotatingTransform = model.Transform;
        // Without automatic speed, the drag alone accounts for the angle checked below.
        drag.m_AutoSpeed = 0f;
        host.Step(); // the frame time drag events are scaled by
        drag.OnPointerDown();
        drag.OnDrag(new Vector2(10, 0));
        Assert.Equal(350f, model.Transform.EulerAngles.Y, 2); // −10 × 10 × 0.1
        drag.OnPointerExit();
        // 10 degrees per second over two frames of 0.1 s adds 2 degrees to the 350 left by the
        // drag.
        drag.m_AutoSpeed = 10f;
        host.Step(2);
        Assert.Equal(350f + 2f, model.Transform.EulerAngles.Y, 1);
        var still = new GameObject("still").AddComponent<AutoRotate>();
        host.Step(); // no transform: nothing happens, nothing fails
    }
}
