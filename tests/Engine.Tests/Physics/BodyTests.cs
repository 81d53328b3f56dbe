/*
 * Drives rigid bodies, joints and box contacts through a headless host and checks where bodies end
 * up and which notices their objects receive. Body and Box build the scene, Recorder components
 * write down the callbacks, and m_Host.Step runs the simulation. The host is a field, so it exists
 * before a test creates its first object. With one fixed step a frame, the number of frames gives
 * the simulated time: 50 frames are one second.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Tests.Physics;

public class BodyTests
{
    // 0.02 s frames: one fixed step a frame.
    private readonly HeadlessHost m_Host = new(delta: 0.02f);

    /// <summary>
    /// The box keeps its default size, a unit cube as the contact tests rely on. The trigger
    /// argument has no effect when collider is false.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, bool kinematic = false, bool collider = true, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (collider)
        {
            var c = go.AddComponent<BoxCollider>();
            c.IsTrigger = trigger;
        }
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Lines keep the order of the calls, so a test checks the sequence as well as the content.
    /// Only the enter lines carry the tag.
    /// </summary>
    private sealed class Recorder : Component, IPhysicsContactReceiver
    {
        public readonly List<string> Heard = new();

        public void OnTriggerEnter(BoxCollider other) => Heard.Add("trigger enter " + other.Name + " " + other.Tag);
        public void OnTriggerStay(BoxCollider other) => Heard.Add("trigger stay " + other.Name);
        public void OnTriggerExit(BoxCollider other) => Heard.Add("trigger exit " + other.Name);
        public void OnCollisionEnter(Collision c) => Heard.Add("contact enter " + c.Name + " " + c.Tag);
        public void OnCollisionExit(Collision c) => Heard.Add("contact exit " + c.Name);
    }

    [Fact]
    public void A_free_body_falls_and_moves_while_a_kinematic_one_ignores_pushes()
    {
        var free = Body("free", Vector3.Zero, collider: false);
        free.UseGravity = false;
        free.Mass = 2f;
        free.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse is divided by the mass, 4 / 2 = 2, and changes the velocity at once, before
        // any step has run.
        Assert.Equal(new Vector3(2, 0, 0), free.Velocity);
        var falling = Body("falling", Vector3.Zero, collider: false);
        var still = Body("still", Vector3.Zero, kinematic: true, collider: false);
        still.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        still.AddTorque(new Vector3(0, 100, 0), ForceMode.Impulse);
        m_Host.Step(50); // one second
        Assert.Equal(2f, free.Transform.Position.X, 3);
        // Free fall for one second covers about 4.9 units; the range leaves room for the error of
        // fixed steps.
        Assert.InRange(falling.Transform.Position.Y, -5.1f, -4.7f);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        Assert.Equal(Vector3.Zero, still.Velocity);
        // The same body reacts once it is no longer kinematic: 3 units a second for one second
        // puts it at z = 3.
        still.IsKinematic = false;
        still.UseGravity = false;
        still.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        m_Host.Step(50);
        Assert.Equal(3f, still.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_torque_impulse_spins_the_body_up_to_its_cap()
    {
        var body = Body("spinner", Vector3.Zero, collider: false);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.AddTorque(new Vector3(0, 75, 0), ForceMode.Impulse);
        // The cap is applied inside AddTorque, so the speed already reads 7 before the first step.
        // With angular drag at 0 it then stays there.
        Assert.Equal(7f, body.AngularVelocity.Y, 4);
        m_Host.Step(10); // 0.2 s at 7 rad/s = 1.4 rad about y
        // Forward starts along +z, so Atan2 of x over z is the yaw. 1.4 rad is less than half a
        // turn, so the angle does not wrap.
        float yaw = MathF.Atan2(body.Transform.Forward.X, body.Transform.Forward.Z);
        Assert.Equal(1.4f, yaw, 2);
    }

    [Fact]
    public void A_hinge_with_its_limits_on_holds_the_body_until_released()
    {
        var body = Body("plug", new Vector3(0, 1, 0), collider: false);
        var hinge = body.GameObject.AddComponent<HingeJoint>();
        // Limits are on from the start, so adding the joint is enough to hold the body.
        Assert.True(body.IsHeld);
        body.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse);
        m_Host.Step(20);
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.Position);
        hinge.UseLimits = false;
        // The body needs a new push after its release. The 5 steps last 0.1 s, in which it has to
        // rise more than 0.5.
        body.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse);
        m_Host.Step(5);
        Assert.True(body.Transform.Position.Y > 1.5f);
    }

    [Fact]
    public void A_body_passing_a_trigger_gives_both_sides_enter_stay_and_exit_with_the_others_name_and_tag()
    {
        var ball = Body("Ball", new Vector3(-3, 0, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(50, 0, 0); // 1 unit a step
        var ballEars = ball.GameObject.AddComponent<Recorder>();
        var gate = Box("Gate", Vector3.Zero, new Vector3(2, 1, 1), trigger: true, tag: "Finish");
        var gateEars = gate.GameObject.AddComponent<Recorder>();
        // The unit ball moves through x = -2, -1, 0, 1, 2 and the gate spans -1 to 1. They overlap
        // at -1 (enter), 0 and 1 (two stays) and are apart at 2 (exit); the remaining steps must
        // add nothing.
        m_Host.Step(8);
        Assert.Equal(new[] { "trigger enter Gate Finish", "trigger stay Gate", "trigger stay Gate", "trigger exit Gate" }, ballEars.Heard);
        // The gate has no body of its own: one body in the pair is enough for both sides to be
        // told.
        Assert.Equal(new[] { "trigger enter Ball Untagged", "trigger stay Ball", "trigger stay Ball", "trigger exit Ball" }, gateEars.Heard);
    }

    [Fact]
    public void Solid_pairs_are_contacts_and_a_deactivated_side_ends_them()
    {
        var ball = Body("Ball", Vector3.Zero, kinematic: true);
        var ears = ball.GameObject.AddComponent<Recorder>();
        var wall = Box("Wall", new Vector3(0.5f, 0, 0), Vector3.One, tag: "Player");
        // The overlap lasts three steps but gives one enter line, as Recorder writes nothing for a
        // lasting contact.
        m_Host.Step(3);
        // Deactivating the wall must still produce an exit that carries its name, although nothing
        // moved apart.
        wall.GameObject.SetActive(false);
        m_Host.Step(2);
        Assert.Equal(new[] { "contact enter Wall Player", "contact exit Wall" }, ears.Heard);
    }

    [Fact]
    public void Colliders_without_a_body_and_boxes_that_only_touch_or_miss_by_turn_report_nothing()
    {
        var a = Box("A", Vector3.Zero, Vector3.One);
        var ears = a.GameObject.AddComponent<Recorder>();
        Box("B", new Vector3(0.5f, 0, 0), Vector3.One); // overlaps A, but neither has a body
        var touching = Body("Touching", new Vector3(0, 0, 1), kinematic: true);
        // Turned 45 degrees: its axis-aligned bounds reach the corner region of A, the turned box does not.
        var turned = Body("Turned", new Vector3(1.2f, 0, 1.2f), kinematic: true);
        // The half diagonal is 0.707, so the bounds reach down to 1.2 - 0.707 = 0.493, just inside
        // A's edge at 0.5. Along the diagonal the turned face lies at 1.697 - 0.5 = 1.197, well
        // clear of A's corner at 0.707. A test on bounds alone would report a contact.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        m_Host.Step(3);
        Assert.Empty(ears.Heard);
        // Overlap queries find colliders that have no body, unlike the contact notices.
        Assert.Equal(new[] { "A", "B" }, Engine.Physics.Physics.OverlapBox(new Vector3(0.25f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity).Select(c => c.Name));
        Assert.Null(a.AttachedRigidbody);
        Assert.Same(touching, touching.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }
}
