using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace NovaSortie.Engine.Physics;

/// <summary>
/// Aether's broad phase split by collision layer, each layer's boxes filed in a grid of square
/// cells, so that a shape that moved looks for new pairs only among the layers it accepts and only in
/// the cells it covers. In Aether's single tree a crowd on one layer that never meets itself still
/// finds every neighbour on each move only for the filter to drop the pair, a cost that grows with
/// the square of the crowd where it gathers; and every box that outgrows its margin is taken out of
/// the tree and put back in, deeper the bigger the crowd.
/// The boxes are the ones Aether's own tree keeps (the same margin, the same stretch along a move,
/// made again at the same moments), so the same pairs become contacts at the same steps. A shape on no
/// single layer, or in a collision group (which can pass the filter whatever the layers say), is filed
/// in a shared layer that every search looks in, and searches every layer itself.
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int Shared = 32;
    private const int Free = -1;
    private const float CellSize = 4f;
    // A box over more cells than this is kept apart and tested by every search of its layer.
    private const int MostCells = 64;
    // Room for the cells of a busy layer is made when the layer gets its first box, so that a crowd
    // drifting into cells no box held before does not make memory during play.
    private const int RoomForCells = 256;
    private static readonly AVec Margin = new(Settings.AABBExtension, Settings.AABBExtension);

    private readonly Layer[] layers = new Layer[Shared + 1];
    // The boxes filed in a cell are a chain of entries, each naming a box and the entries before and
    // after it; a box's own entries are chained too, in the order of its cells, so that taking a box
    // out of a crowded cell costs no walk along the cell.
    private int[] entryId = new int[256];
    private int[] entryNext = new int[256];
    private int[] entryPrevious = new int[256];
    private int[] entryOfSameBox = new int[256];
    private int freeEntry = Free;
    private int entryCount;

    // Per outer id: its layer (or Free), its box, its cells, its place among the layer's members,
    // what Aether keeps with it, and whether it waits in the move buffer.
    private int[] layerOf = new int[64];
    private AABB[] boxes = new AABB[64];
    private Cells[] cellsOf = new Cells[64];
    private int[] memberAt = new int[64];
    private int[] firstEntry = new int[64];
    private FixtureProxy[] proxies = new FixtureProxy[64];
    private bool[] buffered = new bool[64];
    private int[] seen = new int[64];
    private int searchStamp;
    private readonly Stack<int> freeIds = new();
    private int idCount;

    private int[] moveBuffer = new int[64];
    private int moveCount;
    // Each pair as the lower outer id over the higher, so that sorting orders them as Aether does.
    private long[] pairBuffer = new long[64];
    private int pairCount;

    public LayeredBroadPhase()
    {
        for (var t = 0; t <= Shared; t++) layers[t] = new Layer();
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = freeIds.Count > 0 ? freeIds.Pop() : NewId();
        boxes[id].LowerBound = aabb.LowerBound - Margin;
        boxes[id].UpperBound = aabb.UpperBound + Margin;
        // The shape is not known yet (Aether names it right after); it waits in the shared layer.
        File(id, Shared);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        buffered[proxyId] = false;
        Unfile(proxyId);
        layerOf[proxyId] = Free;
        proxies[proxyId] = default;
        freeIds.Push(proxyId);
        ProxyCount--;
    }

    // As Aether's tree does: a box that still holds the shape stays; otherwise it is made again round
    // the shape with the margin, stretched twice the move ahead.
    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (boxes[proxyId].Contains(ref aabb)) return;
        var box = aabb;
        box.LowerBound -= Margin;
        box.UpperBound += Margin;
        var stretch = Settings.AABBMultiplier * displacement;
        if (stretch.X < 0f) box.LowerBound.X += stretch.X;
        else box.UpperBound.X += stretch.X;
        if (stretch.Y < 0f) box.LowerBound.Y += stretch.Y;
        else box.UpperBound.Y += stretch.Y;
        var cells = Cells.Of(box);
        if (cells != cellsOf[proxyId] || !cells.Filed)
        {
            var layer = layerOf[proxyId];
            Unfile(proxyId);
            boxes[proxyId] = box;
            File(proxyId, layer);
        }
        else boxes[proxyId] = box;
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        proxies[proxyId] = proxy;
        Refile(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => proxies[proxyId];

    // Aether touches a shape's proxies when its layer, its mask or its group changes.
    public void TouchProxy(int proxyId)
    {
        Refile(proxyId);
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = boxes[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref boxes[proxyIdA], ref boxes[proxyIdB]);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            var id = moveBuffer[i];
            if (!buffered[id]) continue;
            buffered[id] = false;
            var fixture = proxies[id].Fixture;
            var accepts = Home(fixture) == Shared ? -1 : (int)fixture.CollidesWith;
            var box = boxes[id];
            var cells = Cells.Of(box);
            var stamp = ++searchStamp;
            for (var t = 0; t <= Shared; t++)
            {
                if (t != Shared && (accepts & (1 << t)) == 0) continue;
                var layer = layers[t];
                if (layer.Members.Count == 0) continue;
                foreach (var other in layer.Oversize) PairIfOverlapping(id, other, stamp, ref box);
                for (var x = cells.X0; x <= cells.X1; x++)
                    for (var y = cells.Y0; y <= cells.Y1; y++)
                        if (layer.Cells.TryGetValue(Cells.Key(x, y), out var entry))
                            for (; entry != Free; entry = entryNext[entry]) PairIfOverlapping(id, entryId[entry], stamp, ref box);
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
        var stamp = ++searchStamp;
        var box = aabb;
        var cells = Cells.Of(box);
        foreach (var layer in layers)
        {
            if (layer.Members.Count == 0) continue;
            foreach (var id in layer.Oversize)
                if (!Report(id, stamp, ref box, callback)) return;
            for (var x = cells.X0; x <= cells.X1; x++)
                for (var y = cells.Y0; y <= cells.Y1; y++)
                    if (layer.Cells.TryGetValue(Cells.Key(x, y), out var entry))
                        for (; entry != Free; entry = entryNext[entry])
                            if (!Report(entryId[entry], stamp, ref box, callback)) return;
        }
    }

    // Each box once, and only one that meets the query's; false ends the query.
    private bool Report(int id, int stamp, ref AABB box, BroadPhaseQueryCallback callback)
    {
        if (seen[id] == stamp) return true;
        seen[id] = stamp;
        return !AABB.TestOverlap(ref boxes[id], ref box) || callback(id);
    }

    // Rays are cast by no part of the game: every box is tried against the part of the ray still
    // wanted, and the caller's answer clips it or ends the cast as in Aether's tree.
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var fraction = input.MaxFraction;
        foreach (var layer in layers)
            foreach (var id in layer.Members)
            {
                var start = input.Point1;
                var end = start + fraction * (input.Point2 - start);
                AVec.Min(ref start, ref end, out var lower);
                AVec.Max(ref start, ref end, out var upper);
                var reach = new AABB(lower, upper);
                if (!AABB.TestOverlap(ref boxes[id], ref reach)) continue;
                var wanted = input;
                wanted.MaxFraction = fraction;
                var answer = callback(ref wanted, id);
                if (answer == 0f) return;
                if (answer > 0f) fraction = answer;
            }
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        for (var id = 0; id < idCount; id++)
        {
            if (layerOf[id] == Free) continue;
            var layer = layerOf[id];
            Unfile(id);
            boxes[id].LowerBound -= newOrigin;
            boxes[id].UpperBound -= newOrigin;
            File(id, layer);
        }
    }

    /// <summary>Adds the shapes in the world on the layers of <paramref name="layerMask"/> to <paramref name="into"/>, with those on no single layer.</summary>
    internal void CollectFixtures(int layerMask, List<Fixture> into)
    {
        for (var t = 0; t <= Shared; t++)
        {
            if (t != Shared && (layerMask & (1 << t)) == 0) continue;
            foreach (var id in layers[t].Members) into.Add(proxies[id].Fixture);
        }
    }

    // The layer a shape belongs in: its own, or the shared one.
    private static int Home(Fixture? fixture)
    {
        if (fixture is null || fixture.CollisionGroup != 0) return Shared;
        var categories = (uint)fixture.CollisionCategories;
        return System.Numerics.BitOperations.IsPow2(categories) ? System.Numerics.BitOperations.TrailingZeroCount(categories) : Shared;
    }

    // The box goes with the shape unchanged.
    private void Refile(int id)
    {
        var home = Home(proxies[id].Fixture);
        if (home == layerOf[id]) return;
        Unfile(id);
        File(id, home);
    }

    private void File(int id, int layer)
    {
        var into = layers[layer];
        if (into.Members.Count == 0) into.Cells.EnsureCapacity(RoomForCells);
        layerOf[id] = layer;
        memberAt[id] = into.Members.Count;
        into.Members.Add(id);
        var cells = Cells.Of(boxes[id]);
        cellsOf[id] = cells;
        if (!cells.Filed)
        {
            into.Oversize.Add(id);
            return;
        }
        var previousOwn = Free;
        for (var x = cells.X0; x <= cells.X1; x++)
            for (var y = cells.Y0; y <= cells.Y1; y++)
            {
                var entry = NewEntry();
                ref var head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(into.Cells, Cells.Key(x, y), out var existed);
                var next = existed ? head : Free;
                entryId[entry] = id;
                entryNext[entry] = next;
                entryPrevious[entry] = Free;
                if (next != Free) entryPrevious[next] = entry;
                head = entry;
                entryOfSameBox[entry] = Free;
                if (previousOwn == Free) firstEntry[id] = entry;
                else entryOfSameBox[previousOwn] = entry;
                previousOwn = entry;
            }
    }

    private void Unfile(int id)
    {
        var from = layers[layerOf[id]];
        var members = from.Members;
        var last = members[^1];
        members[memberAt[id]] = last;
        memberAt[last] = memberAt[id];
        members.RemoveAt(members.Count - 1);
        var cells = cellsOf[id];
        if (!cells.Filed)
        {
            from.Oversize.Remove(id);
            return;
        }
        var gone = firstEntry[id];
        for (var x = cells.X0; x <= cells.X1; x++)
            for (var y = cells.Y0; y <= cells.Y1; y++)
            {
                var (previous, next) = (entryPrevious[gone], entryNext[gone]);
                if (next != Free) entryPrevious[next] = previous;
                if (previous != Free) entryNext[previous] = next;
                else if (next != Free) System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(from.Cells, Cells.Key(x, y)) = next;
                else from.Cells.Remove(Cells.Key(x, y));
                var following = entryOfSameBox[gone];
                entryNext[gone] = freeEntry;
                freeEntry = gone;
                gone = following;
            }
    }

    // A box over several cells is met once per search.
    private void PairIfOverlapping(int id, int other, int stamp, ref AABB box)
    {
        if (seen[other] == stamp) return;
        seen[other] = stamp;
        if (other == id || !AABB.TestOverlap(ref box, ref boxes[other])) return;
        if (pairCount == pairBuffer.Length) Array.Resize(ref pairBuffer, pairCount * 2);
        pairBuffer[pairCount++] = ((long)Math.Min(other, id) << 32) | (uint)Math.Max(other, id);
    }

    private int NewEntry()
    {
        if (freeEntry != Free)
        {
            var reused = freeEntry;
            freeEntry = entryNext[reused];
            return reused;
        }
        if (entryCount == entryId.Length)
        {
            Array.Resize(ref entryId, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
            Array.Resize(ref entryPrevious, entryCount * 2);
            Array.Resize(ref entryOfSameBox, entryCount * 2);
        }
        return entryCount++;
    }

    private int NewId()
    {
        if (idCount == layerOf.Length)
        {
            var size = idCount * 2;
            Array.Resize(ref layerOf, size);
            Array.Resize(ref boxes, size);
            Array.Resize(ref cellsOf, size);
            Array.Resize(ref memberAt, size);
            Array.Resize(ref firstEntry, size);
            Array.Resize(ref proxies, size);
            Array.Resize(ref buffered, size);
            Array.Resize(ref seen, size);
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

    private sealed class Layer
    {
        public List<int> Members { get; } = [];
        // The first entry of each cell that holds a box.
        public Dictionary<long, int> Cells { get; } = [];
        public List<int> Oversize { get; } = [];
    }

    // The cells a box covers, corner to corner; too many of them and the box is not filed in cells.
    private readonly record struct Cells(int X0, int Y0, int X1, int Y1)
    {
        public bool Filed => ((long)X1 - X0 + 1) * ((long)Y1 - Y0 + 1) <= MostCells;

        public static Cells Of(in AABB box) =>
            new(Cell(box.LowerBound.X), Cell(box.LowerBound.Y), Cell(box.UpperBound.X), Cell(box.UpperBound.Y));

        public static long Key(int x, int y) => ((long)x << 32) | (uint)y;

        // Field by field: the comparison made for a record asks the runtime for its comparer of numbers,
        // which the runtime makes on first use, on the frame of some craft's first move.
        public bool Equals(Cells other) => X0 == other.X0 && Y0 == other.Y0 && X1 == other.X1 && Y1 == other.Y1;

        public override int GetHashCode() => HashCode.Combine(X0, Y0, X1, Y1);

        private static int Cell(float at) => (int)Math.Clamp(MathF.Floor(at / CellSize), -1e9f, 1e9f);
    }
}
