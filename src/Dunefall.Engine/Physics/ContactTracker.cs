using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Dunefall.Engine.Physics;

/// <summary>
/// Turns the library's begin and end of contact (one per pair of shape pieces) into enter, stay and exit per
/// pair of colliders. Counts change during the step; after it, a pair whose touching state differs from the
/// start of the step gets its enter or exit, so a drop rolling from one edge of an outline onto the next
/// reports nothing. Pairs and their records are pooled: no allocation per contact.
/// </summary>
internal sealed class ContactTracker
{
    internal sealed class Pair
    {
        public long Key;
        public Collider2D A = null!, B = null!; // A has the lower id
        public int Count;
        /// <summary>Settled bodies holding this pair touching while the library has no contact for it.</summary>
        public int Held;
        public bool WasTouching, Changed, Trigger;
        public int ActiveIndex = -1;
        public Vector2 Normal; // from A towards B
        public Vector2 RelativeVelocity; // of B relative to A
        public int PointCount;
        public Vector2 P0, P1;

        public bool Touching => Count > 0 || Held > 0;
    }

    private readonly PhysicsWorld2D owner;
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<Pair> changed = new();
    private readonly List<Pair> active = new();
    private readonly Stack<Pair> pool = new();
    private readonly Collision2D collision = new();
    private readonly List<Component> scratch = new();

    public ContactTracker(PhysicsWorld2D owner) => this.owner = owner;

    public bool HasChanges => changed.Count > 0;

    /// <summary>Pairs touching now (diagnostics and tests).</summary>
    public int ActivePairCount => active.Count;

    private static long KeyOf(Collider2D a, Collider2D b) => ((long)a.id << 32) | (uint)b.id;

    private Pair GetPair(Collider2D x, Collider2D y, bool create)
    {
        var (a, b) = x.id < y.id ? (x, y) : (y, x);
        long key = KeyOf(a, b);
        if (pairs.TryGetValue(key, out var p)) return p;
        if (!create) return null!;
        p = pool.Count > 0 ? pool.Pop() : new Pair();
        p.Key = key; p.A = a; p.B = b; p.Count = 0; p.Held = 0; p.WasTouching = false; p.Changed = false; p.ActiveIndex = -1;
        p.PointCount = 0;
        pairs.Add(key, p);
        return p;
    }

    private void MarkChanged(Pair p)
    {
        if (p.Changed) return;
        p.Changed = true;
        p.WasTouching = p.Touching;
        changed.Add(p);
    }

    /// <summary>When set, the time spent in <see cref="Begin"/> and <see cref="End"/> adds up in <see cref="CallbackTicks"/> (benchmarks).</summary>
    internal bool TimeCallbacks;

    /// <summary>Stopwatch ticks spent in the begin and end callbacks, which run inside the library's step.</summary>
    internal long CallbackTicks;

    public bool Begin(Contact contact)
    {
        if (!TimeCallbacks) return OnBegin(contact);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool r = OnBegin(contact);
        CallbackTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return r;
    }

    public void End(Contact contact)
    {
        if (!TimeCallbacks) { OnEnd(contact); return; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        OnEnd(contact);
        CallbackTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private bool OnBegin(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ca == cb) return true;
        var p = GetPair(ca, cb, create: true);
        MarkChanged(p);
        p.Count++;
        if (p.Count == 1)
        {
            p.Trigger = fa.IsSensor || fb.IsSensor;
            if (!p.Trigger)
            {
                contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
                bool flip = p.A != ca;
                var n = normal.ToN();
                p.Normal = flip ? -n : n;
                p.PointCount = Math.Min(contact.Manifold.PointCount, 2);
                p.P0 = points[0].ToN();
                p.P1 = points[1].ToN();
                var va = fa.Body.LinearVelocity.ToN();
                var vb = fb.Body.LinearVelocity.ToN();
                p.RelativeVelocity = flip ? va - vb : vb - va;
            }
        }
        return true;
    }

    private void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) return;
        var p = GetPair(ca, cb, create: false);
        if (p is null) return;
        MarkChanged(p);
        if (p.Count > 0) p.Count--;
    }

    /// <summary>Sends the enters and exits of this step, then (with <paramref name="stays"/>) the stays.</summary>
    public void Deliver(bool stays)
    {
        for (int i = 0; i < changed.Count; i++)
        {
            var p = changed[i];
            p.Changed = false;
            bool now = p.Touching;
            if (now && !p.WasTouching)
            {
                AddActive(p);
                Send(p, Phase.Enter);
            }
            else if (!now)
            {
                if (p.WasTouching) Send(p, Phase.Exit);
                RemoveActive(p);
                pairs.Remove(p.Key);
                p.A = p.B = null!;
                pool.Push(p);
            }
        }
        changed.Clear();
        if (!stays || SceneObject.StayReceiverCount == 0) return;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (!p.Touching) continue;
            if (Receivers(p.A).HasStay || Receivers(p.B).HasStay) Send(p, Phase.Stay);
        }
    }

    /// <summary>The pair of two colliders if the tracker knows it.</summary>
    public Pair? Find(Collider2D x, Collider2D y)
    {
        var (a, b) = x.id < y.id ? (x, y) : (y, x);
        return pairs.TryGetValue(KeyOf(a, b), out var p) ? p : null;
    }

    /// <summary>A settled body keeps this pair touching while its contact is gone.</summary>
    public void Hold(Pair p)
    {
        p.Held++;
        p.A.heldPairs++;
        p.B.heldPairs++;
    }

    /// <summary>Lets go of a held pair; it ends at the next delivery unless the library touches it again.</summary>
    public void Release(Pair p)
    {
        if (p.Held == 0) return;
        MarkChanged(p);
        p.Held--;
        p.A.heldPairs--;
        p.B.heldPairs--;
    }

    private void AddActive(Pair p)
    {
        if (p.ActiveIndex >= 0) return;
        p.ActiveIndex = active.Count;
        active.Add(p);
    }

    private void RemoveActive(Pair p)
    {
        if (p.ActiveIndex < 0) return;
        var last = active[^1];
        active[p.ActiveIndex] = last;
        last.ActiveIndex = p.ActiveIndex;
        active.RemoveAt(active.Count - 1);
        p.ActiveIndex = -1;
    }

    private enum Phase { Enter, Stay, Exit }

    private void Send(Pair p, Phase phase)
    {
        if (p.Trigger)
        {
            SendTrigger(p.A, p.B, phase);
            SendTrigger(p.B, p.A, phase);
        }
        else
        {
            SendCollision(p, p.A, p.B, phase, flip: false);
            SendCollision(p, p.B, p.A, phase, flip: true);
        }
    }

    private void SendTrigger(Collider2D own, Collider2D other, Phase phase)
    {
        var items = Receivers(own).Items;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: if (c is ITriggerEnter2D e) e.OnTriggerEnter2D(other); break;
                    case Phase.Stay: if (c is ITriggerStay2D s) s.OnTriggerStay2D(other); break;
                    case Phase.Exit: if (c is ITriggerExit2D x) x.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex) { owner.ReportException(ex, c); }
        }
    }

    private void SendCollision(Pair p, Collider2D own, Collider2D other, Phase phase, bool flip)
    {
        var items = Receivers(own).Items;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is not (ICollisionEnter2D or ICollisionStay2D or ICollisionExit2D)) continue;
            var n = flip ? -p.Normal : p.Normal;
            int count = phase == Phase.Exit ? 0 : p.PointCount;
            collision.Set(other, own, flip ? -p.RelativeVelocity : p.RelativeVelocity, count,
                new ContactPoint2D(p.P0, n), new ContactPoint2D(p.P1, n));
            try
            {
                switch (phase)
                {
                    case Phase.Enter: if (c is ICollisionEnter2D e) e.OnCollisionEnter2D(collision); break;
                    case Phase.Stay: if (c is ICollisionStay2D s) s.OnCollisionStay2D(collision); break;
                    case Phase.Exit: if (c is ICollisionExit2D x) x.OnCollisionExit2D(collision); break;
                }
            }
            catch (Exception ex) { owner.ReportException(ex, c); }
        }
    }

    /// <summary>The components of the collider's object and of its body's object that take notifications.</summary>
    private ReceiverCache Receivers(Collider2D collider)
    {
        var cache = collider.receivers;
        var a = collider.owner;
        var b = collider.AttachedRigidbody?.owner;
        if (b == a) b = null;
        int va = a?.ComponentsVersion ?? -1, vb = b?.ComponentsVersion ?? -1;
        if (cache.A == a && cache.B == b && cache.VersionA == va && cache.VersionB == vb) return cache;
        scratch.Clear();
        bool stay = false;
        Collect(a, ref stay);
        Collect(b, ref stay);
        cache.A = a; cache.B = b; cache.VersionA = va; cache.VersionB = vb;
        cache.Items = scratch.Count == 0 ? Array.Empty<Component>() : scratch.ToArray();
        cache.HasStay = stay;
        return cache;
    }

    private void Collect(SceneObject? o, ref bool stay)
    {
        if (o is null) return;
        foreach (var c in o.ComponentList)
        {
            if (c is ITriggerEnter2D or ITriggerStay2D or ITriggerExit2D or ICollisionEnter2D or ICollisionStay2D or ICollisionExit2D)
            {
                scratch.Add(c);
                if (c is ITriggerStay2D or ICollisionStay2D) stay = true;
            }
        }
    }
}
