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

    /// <summary>A collider as the broad phase sees it: its body and its world box at the start of the step.</summary>
    struct Entry
    {
        public Collider Collider;
        public Rigidbody? Body;
        public Vector3 Min, Max;
    }

    static readonly Comparison<Entry> ByMinX = static (a, b) => a.Min.X.CompareTo(b.Min.X);

    Dictionary<(int, int), Pair> _touching = [];
    Dictionary<(int, int), Pair> _next = [];
    readonly List<(string Message, Pair Pair, Contact Contact)> _messages = [];
    readonly List<Collider> _colliders = [];
    readonly List<Rigidbody> _bodies = [];
    Entry[] _entries = new Entry[64];

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The enabled colliders on active objects, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public void Add(Collider collider) => Add(_colliders, collider, ref collider.PhysicsSlot);
    public void Remove(Collider collider) => Remove(_colliders, ref collider.PhysicsSlot, static (c, slot) => c.PhysicsSlot = slot);
    public void Add(Rigidbody body) => Add(_bodies, body, ref body.PhysicsSlot);
    public void Remove(Rigidbody body) => Remove(_bodies, ref body.PhysicsSlot, static (b, slot) => b.PhysicsSlot = slot);

    static void Add<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    /// <summary>Takes the item out in constant time by moving the last one into its slot.</summary>
    static void Remove<T>(List<T> list, ref int slot, Action<T, int> moved)
    {
        if (slot < 0) return;
        int index = slot, last = list.Count - 1;
        slot = -1;
        if (index != last)
        {
            list[index] = list[last];
            moved(list[index], index);
        }
        list.RemoveAt(last);
    }

    public void Step(float dt)
    {
        // Hooks run by the messages may enable or disable bodies; the integration pass is a plain loop over a list that does not change.
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsDynamic) _bodies[i].Integrate(dt, Gravity);

        int count = Gather();
        _next.Clear();
        _messages.Clear();
        // Sort and sweep along x: only colliders whose boxes overlap on all three axes go to the exact test.
        _entries.AsSpan(0, count).Sort(ByMinX);
        for (int i = 0; i < count; i++)
        {
            ref var a = ref _entries[i];
            for (int j = i + 1; j < count && _entries[j].Min.X <= a.Max.X; j++)
            {
                ref var b = ref _entries[j];
                if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y || b.Min.Z > a.Max.Z || b.Max.Z < a.Min.Z) continue;
                Check(a, b);
            }
        }
        foreach (var (key, pair) in _touching)
            if (!_next.ContainsKey(key))
                _messages.Add((pair.Trigger ? "OnTriggerExit" : "OnCollisionExit", pair, default));
        (_touching, _next) = (_next, _touching);
        foreach (var (message, pair, contact) in _messages) Deliver(message, pair, contact);
        Array.Clear(_entries, 0, count);
    }

    int Gather()
    {
        if (_entries.Length < _colliders.Count) _entries = new Entry[Math.Max(_colliders.Count, _entries.Length * 2)];
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var shape = collider.Shape();
            var reach = shape.IsSphere
                ? new Vector3(shape.Radius)
                : Vector3.Abs(shape.AxisX) * shape.Half.X + Vector3.Abs(shape.AxisY) * shape.Half.Y + Vector3.Abs(shape.AxisZ) * shape.Half.Z;
            _entries[i] = new Entry { Collider = collider, Body = collider.AttachedRigidbody, Min = shape.Center - reach, Max = shape.Center + reach };
        }
        return _colliders.Count;
    }

    void Check(in Entry first, in Entry second)
    {
        // The pair keeps the order of instance ids, so its messages do not depend on where the sweep met it.
        bool ordered = first.Collider.InstanceId < second.Collider.InstanceId;
        ref readonly var ea = ref ordered ? ref first : ref second;
        ref readonly var eb = ref ordered ? ref second : ref first;
        Collider a = ea.Collider, b = eb.Collider;
        Rigidbody? bodyA = ea.Body, bodyB = eb.Body;
        if (bodyA == null && bodyB == null) return;
        if (bodyA == bodyB) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        bool dynamic = bodyA is { IsDynamic: true } || bodyB is { IsDynamic: true };
        if (!trigger && !dynamic) return;
        // Shapes afresh: a contact resolved earlier in this step may have moved either body.
        if (!Contacts.Test(a.Shape(), b.Shape(), out var contact)) return;
        if (!trigger) Resolve(a, bodyA, b, bodyB, contact);
        var key = (a.InstanceId, b.InstanceId);
        var known = _touching.TryGetValue(key, out var pair);
        pair ??= new Pair(a, b, trigger);
        _next[key] = pair;
        var message = trigger ? known ? "OnTriggerStay" : "OnTriggerEnter" : known ? "OnCollisionStay" : "OnCollisionEnter";
        _messages.Add((message, pair, pair.A == a ? contact : contact with { Normal = -contact.Normal }));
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
