using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;

namespace Outbreak.Engine.Collision;

/// <summary>
/// The colliders of one world and what physics remembers about them: the broadphase grid, the layer
/// matrix, gravity and the trigger pairs that currently overlap.
/// </summary>
/// <remarks>
/// Keeping the grid current: every collider is checked for movement once per frame (at the first query or
/// the trigger pass); colliders added or reshaped this frame are checked at every query. Grid entries are
/// padded, so movement of up to <see cref="Slack"/> within a frame is seen at once; a longer jump of an
/// older collider shows from the next frame, or at once after <see cref="Physics.SyncTransforms"/>.
/// The exact shape tests always read the live transform.
/// </remarks>
internal sealed class PhysicsScene
{
    public const float CellSize = 4f;
    private const float Margin = 0.5f;
    private const float Slack = 0.25f;

    private readonly World world;
    private readonly List<PhysicsCollider> all = [];
    private readonly List<PhysicsCollider> triggers = [];
    private readonly List<PhysicsCollider> pending = [];
    private readonly uint[] layerMatrix = new uint[32];
    private readonly Dictionary<long, TriggerPair> pairs = [];
    private readonly List<TriggerEvent> events = [];
    private readonly List<TriggerEvent> leftOver = [];
    private readonly List<long> ended = [];
    private readonly List<PhysicsCollider> scratch = [];
    private long syncedFrame = -1;
    private int nextId;
    private int passStamp;

    private PhysicsScene(World world)
    {
        this.world = world;
        Array.Fill(layerMatrix, uint.MaxValue);
    }

    public static PhysicsScene Of(World world) => world.Services.Find<PhysicsScene>() ?? world.Services.Add(new PhysicsScene(world));

    public static PhysicsScene Current => Of(World.Current);

    public SpatialGrid Grid { get; } = new(CellSize);

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Reusable lists for queries; queries never call out to game code, so one set per world is enough.</summary>
    public List<PhysicsCollider> Candidates { get; } = [];

    public List<Collider> Found { get; } = [];

    public List<PhysicsCollider> MoverCandidates { get; } = [];

    public List<RaycastHit> Hits { get; } = [];

    // ---- registry ----

    public void Register(PhysicsCollider c)
    {
        if (c.scene is not null) return;
        c.scene = this;
        c.id = ++nextId;
        c.slot = all.Count;
        all.Add(c);
        if (c.IsTrigger)
        {
            c.triggerSlot = triggers.Count;
            triggers.Add(c);
        }
        c.body = c.FindBody();
        c.syncedTransform = null;
        c.EnsureShape();
        Grid.Insert(c, Pad(c.shape.Aabb), ref c.span);
        MarkPending(c);
    }

    public void Unregister(PhysicsCollider c)
    {
        if (!ReferenceEquals(c.scene, this)) return;
        RemoveAt(all, c.slot, static (x, i) => x.slot = i);
        if (c.triggerSlot >= 0) RemoveAt(triggers, c.triggerSlot, static (x, i) => x.triggerSlot = i);
        c.slot = c.triggerSlot = -1;
        Grid.Remove(c, ref c.span);
        if (c.pendingSync)
        {
            pending.Remove(c);
            c.pendingSync = false;
        }
        if (c.pairCount > 0) EndPairsOf(c);
        c.scene = null;
    }

    private static void RemoveAt(List<PhysicsCollider> list, int index, Action<PhysicsCollider, int> setIndex)
    {
        var last = list[^1];
        list[index] = last;
        setIndex(last, index);
        list.RemoveAt(list.Count - 1);
    }

    public void TriggerFlagChanged(PhysicsCollider c)
    {
        if (c.IsTrigger && c.triggerSlot < 0)
        {
            c.triggerSlot = triggers.Count;
            triggers.Add(c);
        }
        else if (!c.IsTrigger && c.triggerSlot >= 0)
        {
            RemoveAt(triggers, c.triggerSlot, static (x, i) => x.triggerSlot = i);
            c.triggerSlot = -1;
        }
    }

    public void MarkPending(PhysicsCollider c)
    {
        if (c.pendingSync) return;
        c.pendingSync = true;
        pending.Add(c);
    }

    private static Bounds Pad(Bounds b) => new(b.Center, b.Extents + new Vector3(Margin));

    /// <summary>Brings the grid up to date (see the remarks on the class).</summary>
    public void Sync()
    {
        var frame = world.Clock.FrameCount;
        if (frame != syncedFrame)
        {
            SyncAll();
            syncedFrame = frame;
            return;
        }
        for (var i = 0; i < pending.Count; i++) SyncOne(pending[i]);
    }

    public void SyncAll()
    {
        for (var i = 0; i < all.Count; i++) SyncOne(all[i]);
        foreach (var c in pending) c.pendingSync = false;
        pending.Clear();
    }

    /// <summary>Refreshes one collider's grid entry now (after a teleport, say).</summary>
    public void SyncOne(PhysicsCollider c)
    {
        var t = c.Transform;
        if (ReferenceEquals(t, c.syncedTransform) && t.Version == c.syncedTransformVersion && c.shapeVersion == c.syncedShapeVersion) return;
        c.syncedTransform = t;
        c.syncedTransformVersion = t.Version;
        c.syncedShapeVersion = c.shapeVersion;
        // Moved under another parent: it may have joined or left a mover.
        if (!ReferenceEquals(c.Transform.Parent, c.bodyParent)) c.body = c.FindBody();
        // The shape cache may already be fresh (any query refreshes it), so the grid entry is judged by itself.
        c.EnsureShape();
        var tight = c.shape.Aabb;
        var fat = c.span.Fat;
        var need = new Bounds(tight.Center, tight.Extents + new Vector3(Slack));
        if (fat.Contains(need.Min) && fat.Contains(need.Max)) return;
        Grid.Remove(c, ref c.span);
        Grid.Insert(c, Pad(tight), ref c.span);
    }

    // ---- layers and ignored pairs ----

    public bool LayersCollide(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }
        else
        {
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
        }
    }

    /// <summary>Whether the pair may touch at all: different bodies, layers that collide, not told to ignore each other.</summary>
    public bool MayInteract(PhysicsCollider a, PhysicsCollider b)
    {
        if (ReferenceEquals(a, b) || ReferenceEquals(a.OwnerOrNull, b.OwnerOrNull)) return false;
        if (a.body is not null && ReferenceEquals(a.body, b.body)) return false;
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        return !a.Ignores(b);
    }

    // ---- triggers ----

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Finds which trigger pairs began and ended since the last pass and tells both objects.</summary>
    public void TriggerPass()
    {
        // The pass is the frame's fixed point: everything is brought up to date here whatever queries did before.
        SyncAll();
        syncedFrame = world.Clock.FrameCount;
        var stamp = ++passStamp;
        events.Clear();
        events.AddRange(leftOver);
        leftOver.Clear();

        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            t.EnsureShape();
            scratch.Clear();
            Grid.Gather(t.shape.Aabb, scratch);
            for (var j = 0; j < scratch.Count; j++)
            {
                var o = scratch[j];
                if (!MayInteract(t, o)) continue;
                var key = PairKey(t.id, o.id);
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
                var known = !Unsafe.IsNullRef(ref pair);
                if (known && pair.Seen == stamp) continue; // two triggers: already settled from the other side
                o.EnsureShape();
                if (!Geometry.Overlaps(t.shape, o.shape)) continue;
                if (known)
                {
                    pair.Seen = stamp;
                    continue;
                }
                pairs.Add(key, new TriggerPair(t, o, stamp));
                t.pairCount++;
                o.pairCount++;
                events.Add(new TriggerEvent(t, o, t.SceneObject, o.SceneObject, true));
            }
        }
        scratch.Clear();

        ended.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.Seen != stamp) ended.Add(key);
        EndListedPairs(events);

        // Leaves first, in the order they were found, then the enters: game code never sees a pair enter twice in a row.
        for (var pass = 0; pass < 2; pass++)
        {
            var enter = pass == 1;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Enter != enter) continue;
                Deliver(e.ObjectA, e.B, enter);
                Deliver(e.ObjectB, e.A, enter);
            }
        }
        events.Clear();
    }

    private void Deliver(SceneObject obj, PhysicsCollider other, bool enter)
    {
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++) world.DeliverTrigger(list[i], other, enter);
    }

    private void EndPairsOf(PhysicsCollider c)
    {
        ended.Clear();
        foreach (var (key, pair) in pairs)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) ended.Add(key);
        // Told at the next pass, not from inside someone's disable or destroy.
        EndListedPairs(leftOver);
    }

    /// <summary>Drops the pairs whose keys are in <see cref="ended"/>, adding a leave event for each to <paramref name="into"/>.</summary>
    private void EndListedPairs(List<TriggerEvent> into)
    {
        foreach (var key in ended)
        {
            pairs.Remove(key, out var pair);
            pair.A.pairCount--;
            pair.B.pairCount--;
            into.Add(new TriggerEvent(pair.A, pair.B, pair.A.SceneObject, pair.B.SceneObject, false));
        }
        ended.Clear();
    }

    private record struct TriggerPair(PhysicsCollider A, PhysicsCollider B, int Seen);

    private readonly record struct TriggerEvent(PhysicsCollider A, PhysicsCollider B, SceneObject ObjectA, SceneObject ObjectB, bool Enter);
}
