/*
 * Checks rigidbody motion, material combination and contact messages against values worked out by
 * hand. Ball and Floor build the common scene, the host steps a clock of fixed length, and the
 * tests then read the body's state or the calls gathered by ContactLog. Components and forces must
 * be in place before stepping, because the step is what moves bodies and sends messages.
 * Tolerances allow for the error of integrating in small steps.
 */
using System.Numerics;
using Zendrel.Engine.Physics;

namespace Zendrel.Engine.Tests;

public sealed class RigidbodyTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>Notes each contact and trigger message it gets, with the other object's name.</summary>
    public sealed class ContactLog : Behaviour
    {
        public List<string> Calls = [];
        public float LargestUpwardSpeed;

        void Note(string message, string other)
        {
            // Drops a call equal to the one before it, so the many stay messages of a resting
            // contact become one entry. Enter, stay, enter would still show as three, which lets
            // tests detect a broken contact.
            if (Calls.Count == 0 || Calls[^1] != message + " " + other) Calls.Add(message + " " + other);
        }

        public void OnCollisionEnter(Collision c) => Note("CollisionEnter", c.SceneObject.Name);
        public void OnCollisionStay(Collision c) => Note("CollisionStay", c.SceneObject.Name);
        public void OnCollisionExit(Collision c) => Note("CollisionExit", c.SceneObject.Name);
        public void OnTriggerEnter(Collider c) => Note("TriggerEnter", c.SceneObject.Name);
        public void OnTriggerStay(Collider c) => Note("TriggerStay", c.SceneObject.Name);
        public void OnTriggerExit(Collider c) => Note("TriggerExit", c.SceneObject.Name);

        protected override void FixedUpdate()
        {
            // Sampled at each fixed step, because gravity has already slowed a rebound by the time
            // the test can look. It starts at zero and ignores falling, so a ball that never
            // bounces leaves it at zero. Objects without a body are skipped.
            if (GetComponent<Rigidbody>() is { } body) LargestUpwardSpeed = MathF.Max(LargestUpwardSpeed, body.Velocity.Y);
        }
    }

    static Rigidbody Ball(Vector3 position, float radius = 0.5f)
    {
        var obj = new SceneObject("ball");
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Centred at -0.5 and 1 high, so its top face lies at y = 0. It has no body and therefore
    /// stays in place.
    /// </summary>
    static BoxCollider Floor()
    {
        var obj = new SceneObject("floor");
        obj.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        return box;
    }

    [Fact]
    public void A_body_falls_under_gravity_with_the_stepped_clock()
    {
        var body = Ball(new Vector3(0, 100, 0));
        _test.Step(10, 0.1f);
        // Ten steps of 0.1 make one second, so the fall is 9.81 / 2 = 4.905 and the height 95.095.
        float t = 1f, expected = 100 - 9.81f * t * t / 2;
        Assert.Equal(expected, body.Position.Y, tolerance: 0.1);
        Assert.Equal(-9.81f, body.Velocity.Y, tolerance: 0.01);
    }

    [Fact]
    public void Constraints_freeze_the_axes_they_name()
    {
        var body = Ball(new Vector3(0, 10, 0));
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        // The push has a part on each axis, but only x is free, so the speed must be exactly (2,
        // 0, 0). The frozen y axis holds off gravity too, which keeps the height at 10.
        body.AddForce(new Vector3(2, 5, 5), ForceMode.VelocityChange);
        _test.Step(10, 0.1f);
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        Assert.Equal(10, body.Position.Y);
        Assert.Equal(2, body.Position.X, 1);
    }

    /// <summary>
    /// With a value of 2, a mass of 2 and a step of 0.02: Force gives 2 / 2 * 0.02 = 0.02,
    /// Acceleration leaves out the mass for 0.04, Impulse leaves out the time for 1, and
    /// VelocityChange leaves out both for 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Acceleration, 0.04f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Force_modes_change_speed_by_mass_and_step(ForceMode mode, float expectedSpeed)
    {
        var body = Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2;
        body.AddForce(new Vector3(2, 0, 0), mode);
        _test.Step(1, 0.02f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    /// <summary>
    /// Where the two sides name different modes, one of them decides whichever side it is on:
    /// Maximum and Minimum each win over Average, and Multiply wins over Minimum. In the fourth row
    /// 0.8 * 0.5 gives 0.4, where Minimum would give 0.5. In the fifth Maximum gives 0.8, where
    /// Average would give 0.65.
    /// </summary>
    [Theory]
    [InlineData(1f, PhysicMaterialCombine.Average, 0f, PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(1f, PhysicMaterialCombine.Maximum, 0f, PhysicMaterialCombine.Average, 1f)]
    [InlineData(0.8f, PhysicMaterialCombine.Minimum, 0.4f, PhysicMaterialCombine.Average, 0.4f)]
    [InlineData(0.8f, PhysicMaterialCombine.Multiply, 0.5f, PhysicMaterialCombine.Minimum, 0.4f)]
    [InlineData(0.8f, PhysicMaterialCombine.Average, 0.5f, PhysicMaterialCombine.Maximum, 0.8f)]
    [InlineData(0f, PhysicMaterialCombine.Average, 0f, PhysicMaterialCombine.Average, 0f)]
    public void A_dropped_ball_bounces_by_the_combined_bounciness(float ballBounce, PhysicMaterialCombine ballMode, float floorBounce, PhysicMaterialCombine floorMode, float expected)
    {
        var body = Ball(new Vector3(0, 5.5f, 0));
        var log = body.SceneObject.AddComponent<ContactLog>();
        var ball = body.GetComponent<SphereCollider>()!;
        ball.Material.Bounciness = ballBounce;
        ball.Material.BounceCombine = ballMode;
        var floor = Floor();
        floor.SharedMaterial = new PhysicMaterial("floor") { Bounciness = floorBounce, BounceCombine = floorMode };
        // The ball's centre starts at 5.5 with a radius of 0.5, so it falls 5 and lands at about
        // 9.9. The fall takes about 1.01 seconds, so the 1.2 seconds stepped below include the
        // rebound.
        float impact = MathF.Sqrt(2 * 9.81f * 5);
        _test.Step(12, 0.1f);
        Assert.Equal(expected * impact, log.LargestUpwardSpeed, tolerance: 0.05 * impact);
        Assert.Equal("CollisionEnter floor", log.Calls[0]);
    }

    [Fact]
    public void Friction_slows_a_sliding_body_by_the_combined_value()
    {
        var body = Ball(new Vector3(0, 0.5f, 0));
        var ball = body.GetComponent<SphereCollider>()!;
        ball.Material.DynamicFriction = 0;
        // The ball's friction is zero, so Minimum gives zero whatever the floor has, and the speed
        // must stay at 3.
        ball.Material.FrictionCombine = PhysicMaterialCombine.Minimum;
        Floor();
        body.Velocity = new Vector3(3, 0, 0);
        _test.Step(10, 0.1f);
        Assert.Equal(3, body.Velocity.X, 2);

        // Maximum now takes the floor's default friction instead of the ball's zero, which must
        // stop the ball within a second.
        ball.Material.FrictionCombine = PhysicMaterialCombine.Maximum;
        _test.Step(10, 0.1f);
        Assert.Equal(0, body.Velocity.X, 2);
    }

    [Fact]
    public void A_collision_reports_enter_then_stay_then_exit_to_both_sides()
    {
        var body = Ball(new Vector3(0, 1, 0));
        var ballLog = body.SceneObject.AddComponent<ContactLog>();
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        // The ball starts half a unit above the floor and lands after about 0.32 seconds, leaving
        // the rest of the second for stay messages.
        _test.Step(10, 0.1f);
        Assert.Equal(["CollisionEnter floor", "CollisionStay floor"], ballLog.Calls);
        Assert.Equal(["CollisionEnter ball", "CollisionStay ball"], floorLog.Calls);

        // Lifting the ball away through its transform breaks the contact without a bounce, and one
        // short step must report the exit to both sides.
        body.Transform.Position = new Vector3(0, 10, 0);
        _test.Step(1, 0.02f);
        Assert.Equal("CollisionExit floor", ballLog.Calls[^1]);
        Assert.Equal("CollisionExit ball", floorLog.Calls[^1]);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_stay_exit_once_each()
    {
        var body = Ball(new Vector3(-5, 0, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(5, 0, 0);
        var log = body.SceneObject.AddComponent<ContactLog>();
        var gate = new SceneObject("gate").AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        var gateLog = gate.SceneObject.AddComponent<ContactLog>();
        // Two seconds at speed 5 carry the ball from x = -5 to 5. It overlaps the gate between
        // about -1 and 1, so the whole passage falls within the run.
        _test.Step(20, 0.1f);
        Assert.Equal(["TriggerEnter gate", "TriggerStay gate", "TriggerExit gate"], log.Calls);
        Assert.Equal(["TriggerEnter ball", "TriggerStay ball", "TriggerExit ball"], gateLog.Calls);
        // A trigger reports the contact but does not push back, so the speed is unchanged.
        Assert.Equal(5, body.Velocity.X, 3);
    }

    [Fact]
    public void Destroying_one_side_ends_the_contact_for_the_other()
    {
        var body = Ball(new Vector3(0, 0, 0));
        body.UseGravity = false;
        var log = body.SceneObject.AddComponent<ContactLog>();
        var gate = new SceneObject("gate").AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        _test.Step(2, 0.1f);
        // The object that is gone cannot move away, so the exit must come from its destruction,
        // and its name must still be readable in that message.
        EngineObject.Destroy(gate.SceneObject);
        _test.Step(2, 0.1f);
        Assert.Equal(["TriggerEnter gate", "TriggerStay gate", "TriggerExit gate"], log.Calls);
    }

    [Fact]
    public void Static_colliders_without_bodies_report_nothing()
    {
        // Both shapes sit at the origin and overlap, so only the lack of a body on either side can
        // explain the silence.
        var a = new SceneObject("a").AddComponent<BoxCollider>();
        var log = a.SceneObject.AddComponent<ContactLog>();
        new SceneObject("b").AddComponent<SphereCollider>();
        _test.Step(3, 0.1f);
        Assert.Empty(log.Calls);
    }
}
