/*
 * Compares the pairs that a physics step reports as touching with pairs worked out by plain
 * geometry. Shape builds trigger colliders whose Entered component collects the names of what they
 * meet, and a step fills those sets. The first test checks every pair among many random shapes, so
 * both a missed contact and a false one fail. The others cover a turned box, whose extent changes
 * with its rotation, and colliders that leave and rejoin the world. The host field is created
 * before a test body runs, so scene objects have a world to enter.
 */
using System.Numerics;
using Zendrel.Engine.Physics;

namespace Zendrel.Engine.Tests.Physics;

/// <summary>The step pairs only the registered colliders, through the broad phase, and misses none that touch.</summary>
public sealed class BroadPhaseTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>Notes the other object of every trigger entered.</summary>
    public sealed class Entered : Behaviour
    {
        /// <summary>
        /// Objects are told apart by name alone, so names must be unique within a test.
        /// </summary>
        public readonly HashSet<string> Others = [];
        public void OnTriggerEnter(Collider other) => Others.Add(other.SceneObject.Name);
    }

    /// <summary>
    /// Size is a sphere's diameter, or a box's width with half of it as height and one and a half
    /// times it as depth. The body is there because colliders without any body report no contacts,
    /// and it is kinematic so that gravity and contacts leave the shape where it was placed.
    /// </summary>
    static SceneObject Shape(string name, Vector3 at, bool sphere, float size, Quaternion turn)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = turn;
        Collider collider = sphere ? obj.AddComponent<SphereCollider>() : obj.AddComponent<BoxCollider>();
        if (collider is SphereCollider s) s.Radius = size / 2;
        else ((BoxCollider)collider).Size = new Vector3(size, size * 0.5f, size * 1.5f);
        collider.IsTrigger = true;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        obj.AddComponent<Entered>();
        return obj;
    }

    [Fact]
    public void Every_touching_pair_of_many_spheres_and_boxes_meets_and_no_other()
    {
        // The fixed seed repeats the same layout, so a failing pair can be reproduced by its
        // names.
        var random = new Random(7);
        var shapes = new List<(SceneObject Obj, bool Sphere, Vector3 At, float Size)>();
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(random.NextSingle() * 15, random.NextSingle() * 15, random.NextSingle() * 15);
            float size = 0.3f + random.NextSingle() * 2;
            // Every third shape is a box, which gives 100 boxes and 200 spheres and so covers the
            // three kinds of pair.
            bool sphere = i % 3 != 0;
            shapes.Add((Shape("s" + i, at, sphere, size, Quaternion.Identity), sphere, at, size));
        }
        _test.Step(1, 0.1f);

        int pairs = 0;
        for (int i = 0; i < shapes.Count; i++)
            for (int j = i + 1; j < shapes.Count; j++)
            {
                var (a, b) = (shapes[i], shapes[j]);
                // Boxes here are axis-aligned (size x half x one and a half); the spheres' test is their distance.
                bool touching = a.Sphere && b.Sphere
                    ? Vector3.Distance(a.At, b.At) < (a.Size + b.Size) / 2
                    : a.Sphere || b.Sphere ? SphereTouchesBox(a.Sphere ? a : b, a.Sphere ? b : a) : BoxesOverlap(a, b);
                // The pair is checked from both sides, since each object must be told about the
                // other.
                Assert.True(touching == a.Obj.GetComponent<Entered>()!.Others.Contains(b.Obj.Name), $"{a.Obj.Name} and {b.Obj.Name}");
                Assert.Equal(touching, b.Obj.GetComponent<Entered>()!.Others.Contains(a.Obj.Name));
                if (touching) pairs++;
            }
        // Guards against an empty proof: of the 44,850 pairs, enough must touch to test for
        // misses, and most must stay apart to test for false contacts.
        Assert.InRange(pairs, 30, 3000);
    }

    /// <summary>
    /// Half extents on each axis: a box of size 2 measures 2 x 1 x 3 and gives (1, 0.5, 1.5).
    /// </summary>
    static Vector3 Half((SceneObject, bool, Vector3, float Size) box) => new Vector3(box.Size, box.Size * 0.5f, box.Size * 1.5f) / 2;

    static bool SphereTouchesBox((SceneObject, bool, Vector3 At, float Size) sphere, (SceneObject, bool, Vector3 At, float Size) box)
    {
        var half = Half(box);
        // Clamping the sphere's centre into the box gives the box's nearest point. A centre inside
        // the box is its own nearest point, so the distance is zero and the shapes touch.
        var closest = Vector3.Clamp(sphere.At, box.At - half, box.At + half);
        return Vector3.Distance(closest, sphere.At) < sphere.Size / 2;
    }

    static bool BoxesOverlap((SceneObject, bool, Vector3 At, float) a, (SceneObject, bool, Vector3 At, float) b)
    {
        // The distance between centres less both half extents is the gap on an axis. Boxes overlap
        // only if it is negative on all three, so faces that just meet do not count.
        var gap = Vector3.Abs(a.At - b.At) - Half(a) - Half(b);
        return gap.X < 0 && gap.Y < 0 && gap.Z < 0;
    }

    [Fact]
    public void A_turned_box_meets_what_its_corner_reaches_beyond_its_unturned_extent()
    {
        // A 6 x 0.2 x 0.2 bar turned 45 degrees about z reaches to about (2.1, 2.1); unturned it would end at x = 3, y = 0.1.
        var bar = new SceneObject("bar");
        var box = bar.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 0.2f, 0.2f);
        box.IsTrigger = true;
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        bar.AddComponent<Rigidbody>().IsKinematic = true;
        // The bar's end is centred near (2.12, 2.12), about 0.11 from this centre and within the
        // radius of 0.2. The second sphere reaches x = 2.9, so it would touch an unturned bar but
        // is about 2.2 away from the turned one.
        var tip = Shape("tip", new Vector3(2.2f, 2.2f, 0), true, 0.4f, Quaternion.Identity);
        var beside = Shape("beside", new Vector3(3.1f, 0, 0), true, 0.4f, Quaternion.Identity);
        _test.Step(1, 0.1f);
        Assert.Equal(["bar"], tip.GetComponent<Entered>()!.Others);
        Assert.Empty(beside.GetComponent<Entered>()!.Others);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_leave_the_step_and_ray_casts_and_come_back_when_enabled()
    {
        var a = Shape("a", Vector3.Zero, true, 1, Quaternion.Identity);
        var b = Shape("b", new Vector3(0.5f, 0, 0), true, 1, Quaternion.Identity);
        var c = Shape("c", new Vector3(-0.5f, 0, 0), true, 1, Quaternion.Identity);
        // Falls through the centre of b and just grazes the edge of a, so the checks below rule
        // out a hit on b instead of any hit at all.
        var ray = new Ray(new Vector3(0.5f, 10, 0), -Vector3.UnitY);
        b.GetComponent<Collider>()!.Enabled = false;
        c.SetActive(false);
        _test.Step(1, 0.1f);
        Assert.Empty(a.GetComponent<Entered>()!.Others);
        Assert.False(Engine.Physics.Physics.Raycast(ray, out var hit, 20) && hit.Collider.SceneObject == b);

        b.GetComponent<Collider>()!.Enabled = true;
        c.SetActive(true);
        _test.Step(1, 0.1f);
        // The set has no order of its own, so the names are sorted before they are compared.
        Assert.Equal(["b", "c"], a.GetComponent<Entered>()!.Others.Order());
        Assert.True(Engine.Physics.Physics.Raycast(ray, out hit, 20));
        Assert.Same(b, hit.Collider.SceneObject);

        // Destruction is checked after a step, as the raycast is only required to have lost the
        // collider by then.
        EngineObject.Destroy(b);
        _test.Step(1, 0.1f);
        Assert.False(Engine.Physics.Physics.Raycast(ray, out hit, 20) && hit.Collider.SceneObject == b);
    }
}
