/*
 * Exercises the object pools: the single-type ObjectPool, the keyed ObjectsPool and the
 * MonoObjPool component that works from a template. A pool is built with a parent and a factory or
 * template, then Init prewarms it, and after that objects go out through UseObject and come back
 * through RecycleObject. The factories here number or name what they make, and the callbacks write
 * to lists, so the tests can compare the order of creation, parking and use.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

/// <summary>
/// Serial identifies an object across parking and reuse, and shows whether a template's data was
/// copied.
/// </summary>
public sealed class PooledThing : Component
{
    public int Serial { get; set; }
}

public class ObjectPoolTests
{
    /// <summary>
    /// Owns the host, the pool's parent and the call log for one test. Host is declared before
    /// Parent because field initialisers run in order and the node needs a running host.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Node Parent = new("Pool");
        public readonly List<string> Calls = new();
        /// <summary>
        /// Shared by the pools built from this fixture; it rises with each object made, so Serial 3
        /// means the fourth creation.
        /// </summary>
        private int m_Made;

        /// <summary>
        /// The factory makes each node directly under the parent the pool hands it. With hide
        /// false, parked objects stay active.
        /// </summary>
        public ObjectPool<PooledThing> Pool(bool hide = true)
            => new(Parent, parent =>
            {
                var node = new Node($"Thing{m_Made}", parent);
                var t = node.AddComponent<PooledThing>();
                t.Serial = m_Made++;
                return t;
            }, hide);

        /// <summary>
        /// Logs one line per callback with the object's serial, so a single list holds the order
        /// across all three kinds of event.
        /// </summary>
        public void Init(ObjectPool<PooledThing> pool, int count)
            => pool.Init(count, t => Calls.Add($"create {t.Serial}"), t => Calls.Add($"use {t.Serial}"), t => Calls.Add($"recycle {t.Serial}"));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PrewarmingMakesParksAndHidesInOrderAndTheLastMadeComesOutFirst()
    {
        using var f = new Fixture();
        var pool = f.Pool();
        f.Init(pool, 3);
        // Each object is created and parked before the next is made, and prewarming reports a
        // recycle but no use.
        Assert.Equal(new[] { "create 0", "recycle 0", "create 1", "recycle 1", "create 2", "recycle 2" }, f.Calls);
        Assert.All(pool.IdleObjects, t => Assert.False(t.Node.ActiveSelf));
        var first = pool.UseObject();
        // Idle objects come out last in, first out: 0, 1 and 2 were parked, so 2 leaves first.
        Assert.Equal(2, first.Serial);
        Assert.True(first.Node.ActiveSelf);
        Assert.Equal("use 2", f.Calls[^1]);
        // A fourth is made only when the idle ones are all out.
        pool.UseObject();
        pool.UseObject();
        Assert.Equal(3, pool.UseObject().Serial);
    }

    [Fact]
    public void ParkingTwiceParksOnceAndNoneOrADestroyedObjectIsIgnored()
    {
        using var f = new Fixture();
        var pool = f.Pool();
        f.Init(pool, 0);
        var a = pool.UseObject();
        pool.RecycleObject(a);
        // The second call must not add the object again, or two later callers would be handed the
        // same one.
        pool.RecycleObject(a);
        Assert.Single(pool.IdleObjects);
        pool.RecycleObject(null);
        var b = pool.UseObject();
        b.Node.Destroy();
        // The component reference is not null, yet its node is destroyed; the pool has to check
        // for life as well as for null.
        pool.RecycleObject(b);
        Assert.Empty(pool.IdleObjects);
        // An object from elsewhere is accepted and moved under the pool's parent, keeping its world pose.
        var stranger = new Node("Stranger") { LocalPosition = new Vector3(3, 4, 5) }.AddComponent<PooledThing>();
        pool.RecycleObject(stranger);
        Assert.Equal(f.Parent, stranger.Node.Parent);
        Assert.Equal(new Vector3(3, 4, 5), stranger.Node.Position);
    }

    [Fact]
    public void IdleObjectsDestroyedElsewhereAreSkippedAndDropped()
    {
        using var f = new Fixture();
        var pool = f.Pool();
        f.Init(pool, 3);
        // Index 2 goes first and index 1 second. Both lie nearer the end than serial 0, so
        // UseObject meets the dead ones before it reaches a live one.
        pool.IdleObjects[2].Node.Destroy();
        pool.IdleObjects[1].Node.Destroy();
        Assert.Equal(0, pool.UseObject().Serial);
        // The two dead entries were dropped on the way, not left behind, so the next use has to
        // make serial 3.
        Assert.Empty(pool.IdleObjects);
        Assert.Equal(3, pool.UseObject().Serial);
    }

    [Fact]
    public void AParentGivenResetsThePlacementAndNoneKeepsIt()
    {
        using var f = new Fixture();
        var pool = f.Pool(hide: false);
        f.Init(pool, 1);
        var idle = pool.IdleObjects[0];
        Assert.True(idle.Node.ActiveSelf); // not hidden when parked
        // Odd values for position and scale, so a reset would show.
        idle.Node.LocalPosition = new Vector3(7, 8, 9);
        idle.Node.LocalScale = new Vector3(2);
        // No parent is passed, so the object stays under the pool's parent and keeps the placement
        // it had while idle.
        var kept = pool.UseObject();
        Assert.Equal(f.Parent, kept.Node.Parent);
        Assert.Equal(new Vector3(7, 8, 9), kept.Node.LocalPosition);

        var slot = new Node("Slot") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(5) };
        kept.Node.LocalEulerAngles = new Vector3(0, 0, 30);
        pool.RecycleObject(kept);
        // Moving to a new parent resets local position, rotation and scale. The slot's own offset
        // of 10 and scale of 5 therefore apply to the object in full.
        var placed = pool.UseObject(slot);
        Assert.Equal(slot, placed.Node.Parent);
        Assert.Equal(Vector3.Zero, placed.Node.LocalPosition);
        Assert.Equal(Vector3.Zero, placed.Node.LocalEulerAngles);
        Assert.Equal(Vector3.One, placed.Node.LocalScale);
        // Already under the parent asked for: left where it is.
        placed.Node.LocalPosition = new Vector3(1, 1, 1);
        pool.RecycleObject(placed);
        // The object is put under the slot while still idle, so UseObject finds the parent already
        // right and skips the reset; otherwise the position would read zero.
        placed.Node.SetParent(slot);
        Assert.Equal(new Vector3(1, 1, 1), pool.UseObject(slot).Node.LocalPosition);
    }

    [Fact]
    public void KeyedPoolsAnswerNoneBeforeInitAndForUnknownKeys()
    {
        using var host = new HeadlessHost();
        var parent = new Node("Pieces");
        var made = new List<string>();
        var pools = new ObjectsPool<PropKind, PooledThing>(parent, (kind, p) =>
        {
            var t = new Node(kind.ToString(), p).AddComponent<PooledThing>();
            made.Add(kind.ToString());
            return t;
        });
        // Before Init no key has a pool, so use answers null, and the recycle below must be
        // ignored without an exception.
        Assert.Null(pools.UseObject(PropKind.Drill));
        pools.RecycleObject(PropKind.Drill, new Node("Loose").AddComponent<PooledThing>());

        var keys = new List<string>();
        pools.Init(new Dictionary<PropKind, int> { [PropKind.Magnet] = 2, [PropKind.Drill] = 1 }, recycleAction: (k, _) => keys.Add(k.ToString()));
        // Prewarming goes key by key in the dictionary's order, finishing both Magnets before the
        // Drill. The recycle callback receives the key along with the object.
        Assert.Equal(new[] { "Magnet", "Magnet", "Drill" }, made);
        Assert.Equal(new[] { "Magnet", "Magnet", "Drill" }, keys);
        Assert.Equal("Drill", pools.UseObject(PropKind.Drill)!.Node.Name);
        Assert.False(pools.UseObject(PropKind.Magnet)!.Node.IsChildOf(new Node("Other")));
        // Hammer had no entry in the counts given to Init, so it stays unknown: no pool is made on
        // demand.
        Assert.Null(pools.UseObject(PropKind.Hammer));
        pools.RecycleObject(PropKind.Hammer, new Node("Stray").AddComponent<PooledThing>());
    }

    private enum PropKind { Drill, Magnet, Hammer }

    [Fact]
    public void ATemplatePoolCopiesARegisteredTemplate()
    {
        using var host = new HeadlessHost();
        host.Runtime.Templates.Register("Prefabs/Cell", root =>
        {
            root.LocalScale = new Vector3(0.5f);
            root.AddComponent<PooledThing>().Serial = 42;
        });
        var parent = new Node("Cells");
        var template = host.Runtime.Templates.Instantiate<PooledThing>("Prefabs/Cell", parent)!;
        // The template is hidden and the copies come out active, which needs needSetActive.
        template.Node.SetActive(false);
        var pool = new ObjectPool<PooledThing>(parent, template, needSetActive: true);
        pool.Init(2);
        var cell = pool.UseObject();
        Assert.NotSame(template, cell);
        // Serial 42 and scale 0.5 were set only by the registered build step, so finding them on
        // the copy shows that component data and transform are both cloned.
        Assert.Equal(42, cell.Serial);
        Assert.Equal(new Vector3(0.5f), cell.Node.LocalScale);
        Assert.True(cell.Node.ActiveSelf);

        var holder = new Node("Holder").AddComponent<MonoObjPool>();
        holder.m_Template = template;
        // The component pool needs m_Template set before Init, since its prewarmed objects are
        // copies of it.
        holder.Init(1);
        Assert.Equal(42, holder.UseObject<PooledThing>()!.Serial);
    }
}
