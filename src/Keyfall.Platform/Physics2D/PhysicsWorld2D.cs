using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Physics2D;

/// <summary>
/// A runtime's enabled colliders and its trigger reports. After every <c>Update</c> (and the timed sequences) it
/// compares each trigger collider with every other collider: a pair that began overlapping since the last check
/// calls <see cref="ITriggerHandler2D.OnTriggerEnter2D"/> on the components of both objects, a pair that stopped
/// (or lost a collider) calls <see cref="ITriggerHandler2D.OnTriggerExit2D"/>. Checking allocates nothing.
/// </summary>
public sealed class PhysicsWorld2D : IFrameSystem
{
    private readonly List<Collider2D> colliders = new(128);
    private readonly List<Collider2D> triggers = new(8);
    private HashSet<Contact> touching = new();
    private HashSet<Contact> nowTouching = new();
    private readonly List<Contact> ended = new(16);
    private readonly Dictionary<int, Collider2D> byId = new(128);
    private int nextId;

    private PhysicsWorld2D()
    {
    }

    /// <summary>The collider world of a runtime, created on first use.</summary>
    public static PhysicsWorld2D Get(GameRuntime runtime) => runtime.GetService(static _ => new PhysicsWorld2D());

    public int Order => 0;

    /// <summary>The enabled colliders in the order they were switched on; queries return them in this order.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterUpdate) CheckTriggers();
    }

    internal void Add(Collider2D collider)
    {
        if (collider.id == 0) collider.id = ++nextId;
        colliders.Add(collider);
        byId[collider.id] = collider;
    }

    internal void Remove(Collider2D collider) => colliders.Remove(collider);

    /// <summary>Compares every trigger with every collider and reports the overlaps that began or ended.</summary>
    public void CheckTriggers()
    {
        triggers.Clear();
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].isTrigger) triggers.Add(colliders[i]);

        nowTouching.Clear();
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var area = trigger.bounds;
            for (var c = 0; c < colliders.Count; c++)
            {
                var other = colliders[c];
                if (other == trigger || other.gameObject == trigger.gameObject) continue;
                // Two triggers report once, from the one switched on first.
                if (other.isTrigger && other.id < trigger.id) continue;
                if (!area.Intersects(other.bounds)) continue;
                var contact = new Contact(trigger.id, other.id);
                nowTouching.Add(contact);
                if (!touching.Contains(contact)) Report(trigger, other, entered: true);
            }
        }

        ended.Clear();
        foreach (var contact in touching)
            if (!nowTouching.Contains(contact)) ended.Add(contact);
        (touching, nowTouching) = (nowTouching, touching);
        for (var i = 0; i < ended.Count; i++)
        {
            var trigger = byId[ended[i].trigger];
            var other = byId[ended[i].other];
            Report(trigger, other, entered: false);
        }
        // Forget colliders that are gone and touch nothing.
        if (byId.Count > colliders.Count * 2 + 64) Prune();
    }

    /// <summary>Enabled colliders containing a point, written into <paramref name="results"/>; returns how many.</summary>
    public int OverlapPoint(System.Numerics.Vector2 point, Span<Collider2D?> results, bool includeTriggers = true)
    {
        var n = 0;
        for (var i = 0; i < colliders.Count && n < results.Length; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.isTrigger) continue;
            if (c.bounds.Contains(point)) results[n++] = c;
        }
        return n;
    }

    /// <summary>Enabled colliders overlapping a box (edges touching count), written into <paramref name="results"/>; returns how many.</summary>
    public int OverlapBox(Bounds area, Span<Collider2D?> results, bool includeTriggers = true)
    {
        var n = 0;
        for (var i = 0; i < colliders.Count && n < results.Length; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.isTrigger) continue;
            if (c.bounds.Intersects(area)) results[n++] = c;
        }
        return n;
    }

    private void Report(Collider2D trigger, Collider2D other, bool entered)
    {
        Notify(trigger, other, entered);
        Notify(other, trigger, entered);
    }

    private static void Notify(Collider2D self, Collider2D other, bool entered)
    {
        var go = self.gameObject;
        if (go == null) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler2D handler || components[i].IsDestroyed) continue;
            try
            {
                if (entered) handler.OnTriggerEnter2D(other);
                else handler.OnTriggerExit2D(other);
            }
            catch (Exception ex)
            {
                Log.Error($"{components[i].GetType().Name} on '{go.name}' failed in a trigger report: {ex}");
            }
        }
    }

    private void Prune()
    {
        ended.Clear();
        foreach (var (id, collider) in byId)
        {
            if (colliders.Contains(collider)) continue;
            var inContact = false;
            foreach (var contact in touching)
                if (contact.trigger == id || contact.other == id) { inContact = true; break; }
            if (!inContact) ended.Add(new Contact(id, 0));
        }
        for (var i = 0; i < ended.Count; i++) byId.Remove(ended[i].trigger);
        ended.Clear();
    }

    private readonly record struct Contact(int trigger, int other);
}
