using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace NovaSortie.Engine.Physics;

/// <summary>
/// Aether's broad phase split by collision layer: one tree of boxes per layer, so that a shape that
/// moved looks for new pairs only among the layers it accepts. In a single tree a crowd on one layer
/// that never meets itself still finds every neighbour on each move only for the filter to drop the
/// pair, a cost that grows with the square of the crowd where it gathers.
/// The boxes are the ones Aether's own tree keeps (same margin, same stretch along a move), so the
/// same pairs become contacts at the same steps. A shape on no single layer, or in a collision group
/// (which can pass the filter whatever the layers say), lives in a shared tree that every search
/// looks in and searches every tree itself.
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int Shared = 32;
    private const int Free = -1;

    private readonly DynamicTree<FixtureProxy>[] trees = new DynamicTree<FixtureProxy>[Shared + 1];
    // Per tree: the outer id of each of its leaves.
    private readonly int[][] outerIds = new int[Shared + 1][];
    // Per tree: the outer ids of its leaves, packed, for walking the shapes of a layer.
    private readonly List<int>[] members = new List<int>[Shared + 1];
    private readonly BroadPhaseQueryCallback[] pairCallbacks = new BroadPhaseQueryCallback[Shared + 1];
    private readonly BroadPhaseQueryCallback[] queryCallbacks = new BroadPhaseQueryCallback[Shared + 1];
    private readonly BroadPhaseRayCastCallback[] rayCastCallbacks = new BroadPhaseRayCastCallback[Shared + 1];

    // Per outer id: its tree (or Free), its leaf there, its box when made, whether it moved since,
    // and whether it waits in the move buffer.
    private int[] treeOf = new int[64];
    private int[] leafOf = new int[64];
    private AABB[] madeWith = new AABB[64];
    private bool[] movedSinceMade = new bool[64];
    private bool[] buffered = new bool[64];
    private int[] memberAt = new int[64];
    private readonly Stack<int> freeIds = new();
    private int idCount;

    private int[] moveBuffer = new int[64];
    private int moveCount;
    // Each pair as the lower outer id over the higher, so that sorting orders them as Aether does.
    private long[] pairBuffer = new long[64];
    private int pairCount;
    private int queryOuterId;

    private BroadPhaseQueryCallback? outerQuery;
    private BroadPhaseRayCastCallback? outerRayCast;
    private float rayCastFraction;
    private bool rayCastStopped;

    public LayeredBroadPhase()
    {
        for (var t = 0; t <= Shared; t++)
        {
            trees[t] = new DynamicTree<FixtureProxy>();
            outerIds[t] = new int[64];
            members[t] = [];
            var tree = t;
            pairCallbacks[t] = leaf => AddPairCandidate(outerIds[tree][leaf]);
            queryCallbacks[t] = leaf => outerQuery!(outerIds[tree][leaf]);
            rayCastCallbacks[t] = (ref RayCastInput input, int leaf) => ForwardRayCast(ref input, outerIds[tree][leaf]);
        }
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = freeIds.Count > 0 ? freeIds.Pop() : NewId();
        madeWith[id] = aabb;
        movedSinceMade[id] = false;
        // The shape is not known yet (Aether names it right after); it waits in the shared tree.
        Insert(id, Shared, ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        buffered[proxyId] = false;
        RemoveLeaf(proxyId);
        treeOf[proxyId] = Free;
        freeIds.Push(proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (!trees[treeOf[proxyId]].MoveProxy(leafOf[proxyId], ref aabb, displacement)) return;
        movedSinceMade[proxyId] = true;
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        trees[treeOf[proxyId]].SetUserData(leafOf[proxyId], proxy);
        Rehome(proxyId, proxy.Fixture);
    }

    public FixtureProxy GetProxy(int proxyId) => trees[treeOf[proxyId]].GetUserData(leafOf[proxyId]);

    // Aether touches a shape's proxies when its layer, its mask or its group changes.
    public void TouchProxy(int proxyId)
    {
        Rehome(proxyId, GetProxy(proxyId).Fixture);
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => trees[treeOf[proxyId]].GetFatAABB(leafOf[proxyId], out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        var tree = treeOf[proxyIdA];
        if (tree == treeOf[proxyIdB]) return trees[tree].TestFatAABBOverlap(leafOf[proxyIdA], leafOf[proxyIdB]);
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            var id = moveBuffer[i];
            if (!buffered[id]) continue;
            buffered[id] = false;
            queryOuterId = id;
            var fixture = GetProxy(id).Fixture;
            var accepts = Home(fixture) == Shared ? -1 : (int)fixture.CollidesWith;
            GetFatAABB(id, out var box);
            for (var t = 0; t <= Shared; t++)
            {
                if (members[t].Count == 0 || (t != Shared && (accepts & (1 << t)) == 0)) continue;
                trees[t].Query(pairCallbacks[t], ref box);
            }
        }
        moveCount = 0;
        Array.Sort(pairBuffer, 0, pairCount);
        for (var j = 0; j < pairCount; j++)
        {
            var pair = pairBuffer[j];
            if (j > 0 && pair == pairBuffer[j - 1]) continue;
            callback((int)(pair >> 32), (int)pair);
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        outerQuery = callback;
        for (var t = 0; t <= Shared; t++)
            if (members[t].Count > 0) trees[t].Query(queryCallbacks[t], ref aabb);
        outerQuery = null;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        outerRayCast = callback;
        rayCastFraction = input.MaxFraction;
        rayCastStopped = false;
        for (var t = 0; t <= Shared && !rayCastStopped; t++)
        {
            if (members[t].Count == 0) continue;
            var clipped = input;
            clipped.MaxFraction = rayCastFraction;
            trees[t].RayCast(rayCastCallbacks[t], ref clipped);
        }
        outerRayCast = null;
    }

    /// <summary>Adds the shapes in the world on the layers of <paramref name="layers"/> to <paramref name="into"/>, with those on no single layer.</summary>
    internal void CollectFixtures(int layers, List<Fixture> into)
    {
        for (var t = 0; t <= Shared; t++)
        {
            if (t != Shared && (layers & (1 << t)) == 0) continue;
            foreach (var id in members[t]) into.Add(GetProxy(id).Fixture);
        }
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        foreach (var tree in trees) tree.ShiftOrigin(newOrigin);
    }

    // The tree a shape belongs in: its layer's, or the shared one.
    private static int Home(Fixture? fixture)
    {
        if (fixture is null || fixture.CollisionGroup != 0) return Shared;
        var categories = (uint)fixture.CollisionCategories;
        return System.Numerics.BitOperations.IsPow2(categories) ? System.Numerics.BitOperations.TrailingZeroCount(categories) : Shared;
    }

    private void Rehome(int id, Fixture? fixture)
    {
        var home = Home(fixture);
        if (home == treeOf[id]) return;
        var proxy = GetProxy(id);
        // A proxy not moved since it was made gets the very box it was made with; a moved one keeps its box.
        AABB box;
        if (movedSinceMade[id]) GetFatAABB(id, out box);
        else box = madeWith[id];
        RemoveLeaf(id);
        Insert(id, home, ref box);
        trees[home].SetUserData(leafOf[id], proxy);
    }

    private void Insert(int id, int tree, ref AABB aabb)
    {
        var leaf = trees[tree].AddProxy(ref aabb);
        if (leaf >= outerIds[tree].Length) Array.Resize(ref outerIds[tree], Math.Max(leaf + 1, outerIds[tree].Length * 2));
        outerIds[tree][leaf] = id;
        treeOf[id] = tree;
        leafOf[id] = leaf;
        memberAt[id] = members[tree].Count;
        members[tree].Add(id);
    }

    private void RemoveLeaf(int id)
    {
        var tree = treeOf[id];
        trees[tree].RemoveProxy(leafOf[id]);
        var list = members[tree];
        var last = list[^1];
        list[memberAt[id]] = last;
        memberAt[last] = memberAt[id];
        list.RemoveAt(list.Count - 1);
    }

    private int NewId()
    {
        if (idCount == treeOf.Length)
        {
            var size = idCount * 2;
            Array.Resize(ref treeOf, size);
            Array.Resize(ref leafOf, size);
            Array.Resize(ref madeWith, size);
            Array.Resize(ref movedSinceMade, size);
            Array.Resize(ref buffered, size);
            Array.Resize(ref memberAt, size);
        }
        return idCount++;
    }

    private void BufferMove(int id)
    {
        if (buffered[id]) return;
        buffered[id] = true;
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveCount * 2);
        moveBuffer[moveCount++] = id;
    }

    private bool AddPairCandidate(int other)
    {
        if (other == queryOuterId) return true;
        if (pairCount == pairBuffer.Length) Array.Resize(ref pairBuffer, pairCount * 2);
        pairBuffer[pairCount++] = ((long)Math.Min(other, queryOuterId) << 32) | (uint)Math.Max(other, queryOuterId);
        return true;
    }

    // Each tree clips the ray where an earlier tree's hit clipped it; a zero stops the whole cast.
    private float ForwardRayCast(ref RayCastInput input, int outer)
    {
        var fraction = outerRayCast!(ref input, outer);
        if (fraction == 0f) rayCastStopped = true;
        else if (fraction > 0f && fraction < rayCastFraction) rayCastFraction = fraction;
        return fraction;
    }
}
