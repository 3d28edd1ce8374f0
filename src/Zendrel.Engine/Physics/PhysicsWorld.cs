using System.Numerics;

namespace Zendrel.Engine.Physics;

/// <summary>
/// One physics step: bodies integrate, overlapping colliders are pushed apart with bounce and friction, and
/// enter/stay/exit messages go to both objects of every pair that began, continued or ended touching.
/// </summary>
internal sealed class PhysicsWorld
{
    /// <summary>Approach speeds below this do not bounce, so resting bodies settle.</summary>
    public const float BounceThreshold = 2f;

    sealed record Pair(Collider A, Collider B, bool Trigger);

    Dictionary<(int, int), Pair> _touching = [];
    Dictionary<(int, int), Pair> _next = [];
    readonly List<(string Message, Pair Pair, Contact Contact)> _messages = [];
    readonly List<Collider> _colliders = [];
    readonly List<Rigidbody> _bodies = [];

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void Step(float dt)
    {
        SceneObject.FindObjectsOfType(_colliders);
        _colliders.RemoveAll(static c => !c.IsActiveAndEnabled);
        SceneObject.FindObjectsOfType(_bodies);
        foreach (var body in _bodies)
            if (body.IsDynamic) body.Integrate(dt, Gravity);
        var colliders = _colliders;

        _next.Clear();
        _messages.Clear();
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
                Check(colliders[i], colliders[j]);
        foreach (var (key, pair) in _touching)
            if (!_next.ContainsKey(key))
                _messages.Add((pair.Trigger ? "OnTriggerExit" : "OnCollisionExit", pair, default));
        (_touching, _next) = (_next, _touching);
        foreach (var (message, pair, contact) in _messages) Deliver(message, pair, contact);
    }

    void Check(Collider a, Collider b)
    {
        Rigidbody? bodyA = a.AttachedRigidbody, bodyB = b.AttachedRigidbody;
        if (bodyA == null && bodyB == null) return;
        if (bodyA == bodyB) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        bool dynamic = bodyA is { IsDynamic: true } || bodyB is { IsDynamic: true };
        if (!trigger && !dynamic) return;
        if (!Contacts.Test(a.Shape(), b.Shape(), out var contact)) return;
        if (!trigger) Resolve(a, bodyA, b, bodyB, contact);
        var key = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        var pair = _touching.GetValueOrDefault(key) ?? new Pair(a, b, trigger);
        _next[key] = pair;
        var phase = _touching.ContainsKey(key) ? "Stay" : "Enter";
        _messages.Add(((trigger ? "OnTrigger" : "OnCollision") + phase, pair, pair.A == a ? contact : contact with { Normal = -contact.Normal }));
    }

    static void Resolve(Collider a, Rigidbody? bodyA, Collider b, Rigidbody? bodyB, Contact contact)
    {
        float invA = bodyA?.InverseMass ?? 0, invB = bodyB?.InverseMass ?? 0, inv = invA + invB;
        if (inv <= 0) return;
        var n = contact.Normal;
        var correction = n * (contact.Depth / inv);
        bodyA?.Shift(-correction * invA);
        bodyB?.Shift(correction * invB);

        var va = bodyA?.Velocity ?? Vector3.Zero;
        var vb = bodyB?.Velocity ?? Vector3.Zero;
        var relative = vb - va;
        float vn = Vector3.Dot(relative, n);
        if (vn >= 0) return;
        PhysicMaterial ma = a.EffectiveMaterial, mb = b.EffectiveMaterial;
        float bounce = -vn > BounceThreshold ? PhysicMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine) : 0;
        float j = -(1 + Math.Clamp(bounce, 0, 1)) * vn / inv;
        var impulse = n * j;
        var tangent = relative - vn * n;
        float speed = tangent.Length();
        if (speed > 1e-6f)
        {
            float friction = PhysicMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
            float jt = MathF.Min(speed / inv, MathF.Max(0, friction) * j);
            impulse -= tangent / speed * jt;
        }
        if (bodyA is { IsDynamic: true }) bodyA.Velocity = bodyA.Constrain(va - impulse * invA, RigidbodyConstraints.FreezePositionX);
        if (bodyB is { IsDynamic: true }) bodyB.Velocity = bodyB.Constrain(vb + impulse * invB, RigidbodyConstraints.FreezePositionX);
    }

    static void Deliver(string message, Pair pair, Contact contact)
    {
        // A side that was destroyed meanwhile gets nothing; the other still hears of the end.
        bool aliveA = pair.A.IsAlive && !pair.A.SceneObject.IsDestroyed, aliveB = pair.B.IsAlive && !pair.B.SceneObject.IsDestroyed;
        if (pair.Trigger)
        {
            if (aliveA) pair.A.SendMessage(message, pair.B);
            if (aliveB) pair.B.SendMessage(message, pair.A);
            return;
        }
        var va = aliveA ? pair.A.AttachedRigidbody?.Velocity ?? Vector3.Zero : Vector3.Zero;
        var vb = aliveB ? pair.B.AttachedRigidbody?.Velocity ?? Vector3.Zero : Vector3.Zero;
        if (aliveA) pair.A.SendMessage(message, new Collision(pair.B, vb - va, [new ContactPoint(contact.Point, contact.Normal, pair.A, pair.B)]));
        if (aliveB) pair.B.SendMessage(message, new Collision(pair.A, va - vb, [new ContactPoint(contact.Point, -contact.Normal, pair.B, pair.A)]));
    }
}
