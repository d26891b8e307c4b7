namespace Ironyard.Engine.Physics;

/// <summary>
/// A bounding-volume tree over collider boxes. Leaves hold slightly fattened boxes so that small
/// moves do not touch the tree; inserts pick the cheapest sibling by surface area and rotations keep
/// it balanced. One-by-one inserts (a level being built) make a tree whose boxes overlap more than
/// they need to, so after many of them the inner nodes are rebuilt top down, splitting the leaves
/// at the middle of their longest spread; queries then stay logarithmic with a thousand colliders.
/// Every node also knows the layers below it, so a ray that cannot hit those layers (an NPC's eyes
/// looking past the crowd's hit locations at the player) skips the whole subtree.
/// </summary>
internal sealed class AabbTree
{
    private const int Null = -1;

    private struct Node
    {
        public Bounds Box;
        public Collider? Item;
        public int Parent;
        public int Left;
        public int Right;
        public int Height;

        public readonly bool IsLeaf => Left == Null;
    }

    private Node[] _nodes = new Node[64];
    // Bit per physics layer found under each node (a leaf's own layer), kept beside the nodes so
    // the nodes stay as small as a ray walking them wants.
    private uint[] _layers = new uint[64];
    private int _highWater;
    private int _free = Null;
    private int _root = Null;
    private int _leafCount;
    private int _insertsSinceRebuild;
    private int[] _leafScratch = new int[64];

    // One traversal stack, reused: queries never call out to game code, so they cannot nest.
    private int[] _stack = new int[128];
    private readonly CentreOrder _order = new();
    // Its comparison, made once: a sort handed the comparer itself makes a delegate of it per call.
    private readonly Comparison<int> _byCentre;

    public AabbTree() => _byCentre = _order.Compare;

    public int LeafCount => _leafCount;

    /// <summary>Height of the tree (0 for a single leaf, -1 when empty); a balance check for tests.</summary>
    public int Height => _root == Null ? -1 : _nodes[_root].Height;

    /// <summary>Room for <paramref name="leaves"/> more leaves than the tree holds now, so adding them grows nothing.</summary>
    public void Reserve(int leaves)
    {
        if (leaves <= 0)
            return;
        // Each leaf brings at most one inner node with it; freed nodes only make it less.
        var nodes = _highWater + 2 * leaves;
        if (_nodes.Length < nodes)
        {
            Array.Resize(ref _nodes, nodes);
            Array.Resize(ref _layers, nodes);
        }
        if (_leafScratch.Length < _leafCount + leaves)
            Array.Resize(ref _leafScratch, _leafCount + leaves);
    }

    /// <summary>Adds a leaf grown by <paramref name="margin"/>, so moves smaller than that need no re-insertion.</summary>
    public int Insert(Collider item, in Bounds tight, float margin)
    {
        var leaf = Allocate();
        _nodes[leaf].Box = tight.Expanded(margin);
        _nodes[leaf].Item = item;
        _layers[leaf] = LayerBit(item);
        _nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        _leafCount++;
        _insertsSinceRebuild++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        FreeNode(proxy);
        _leafCount--;
    }

    /// <summary>Updates a leaf; only re-inserts when the new box leaves the fattened one.</summary>
    public bool Move(int proxy, in Bounds tight, float margin)
    {
        if (_nodes[proxy].Box.Contains(tight))
            return false;
        RemoveLeaf(proxy);
        _nodes[proxy].Box = tight.Expanded(margin);
        _layers[proxy] = LayerBit(_nodes[proxy].Item!);
        InsertLeaf(proxy);
        return true;
    }

    /// <summary>The leaf's object changed layer: its bit and its ancestors' sets follow.</summary>
    public void LayerChanged(int proxy)
    {
        _layers[proxy] = LayerBit(_nodes[proxy].Item!);
        for (var i = _nodes[proxy].Parent; i != Null; i = _nodes[i].Parent)
            _layers[i] = _layers[_nodes[i].Left] | _layers[_nodes[i].Right];
    }

    private static uint LayerBit(Collider c) => 1u << c.SceneObject.Layer;

    public void Clear()
    {
        Array.Clear(_nodes);
        Array.Clear(_layers);
        _highWater = 0;
        _free = Null;
        _root = Null;
        _leafCount = 0;
        _insertsSinceRebuild = 0;
    }

    /// <summary>Rebuilds the inner nodes when enough one-by-one inserts have worn the tree down.</summary>
    public void RebuildIfWorn()
    {
        if (_insertsSinceRebuild > Math.Max(8, _leafCount / 4))
            Rebuild();
    }

    /// <summary>
    /// Rebuilds every inner node top down. Leaves keep their ids, so the colliders' proxies stay valid.
    /// </summary>
    public void Rebuild()
    {
        _insertsSinceRebuild = 0;
        if (_root == Null)
            return;
        if (_leafScratch.Length < _leafCount)
            _leafScratch = new int[Math.Max(_leafCount, _leafScratch.Length * 2)];
        var leaves = 0;
        _free = Null;
        for (var i = _highWater - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (n.Height == 0 && n.Item is not null)
                _leafScratch[leaves++] = i;
            else
                FreeNode(i);
        }
        _root = Build(0, leaves);
        _nodes[_root].Parent = Null;
    }

    private int Build(int start, int count)
    {
        if (count == 1)
            return _leafScratch[start];
        var span = _leafScratch.AsSpan(start, count);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var id in span)
        {
            var c = _nodes[id].Box.Center;
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
        }
        var spread = hi - lo;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        _order.Nodes = _nodes;
        _order.Axis = axis;
        span.Sort(_byCentre);
        var half = count / 2;
        var left = Build(start, half);
        var right = Build(start + half, count - half);
        var parent = Allocate();
        ref var p = ref _nodes[parent];
        p.Left = left;
        p.Right = right;
        p.Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
        p.Box = Bounds.Union(_nodes[left].Box, _nodes[right].Box);
        _layers[parent] = _layers[left] | _layers[right];
        _nodes[left].Parent = parent;
        _nodes[right].Parent = parent;
        return parent;
    }

    // One order kept by the tree and pointed at each split in turn: a comparer made per split was
    // boxed each time, garbage at every rebuild (a body going down in the middle of a fight).
    private sealed class CentreOrder : IComparer<int>
    {
        public Node[] Nodes = [];
        public int Axis;

        public int Compare(int a, int b)
        {
            var ca = Nodes[a].Box.Center;
            var cb = Nodes[b].Box.Center;
            var va = Axis == 0 ? ca.X : Axis == 1 ? ca.Y : ca.Z;
            var vb = Axis == 0 ? cb.X : Axis == 1 ? cb.Y : cb.Z;
            return va.CompareTo(vb);
        }
    }

    /// <summary>Adds every collider whose fattened box touches <paramref name="box"/>.</summary>
    public void Query(in Bounds box, List<Collider> results)
    {
        if (_root == Null)
            return;
        var stack = _stack;
        var count = 0;
        stack[count++] = _root;
        while (count > 0)
        {
            var id = stack[--count];
            ref var node = ref _nodes[id];
            if (!node.Box.Intersects(box))
                continue;
            if (node.IsLeaf)
            {
                results.Add(node.Item!);
                continue;
            }
            if (count + 2 > stack.Length)
                stack = GrowStack();
            stack[count++] = node.Left;
            stack[count++] = node.Right;
        }
    }

    /// <summary>Walks the leaves a ray crosses; the visitor shortens the ray as it finds hits.</summary>
    /// <remarks><paramref name="grow"/> widens every box, for swept spheres.</remarks>
    /// <remarks><paramref name="layers"/> (a layer mask) leaves out every subtree with none of those layers.</remarks>
    public void Raycast<T>(Vector3 origin, Vector3 dir, float maxDistance, float grow, uint layers, ref T visitor) where T : struct, IRayVisitor
    {
        if (_root == Null || (_layers[_root] & layers) == 0)
            return;
        var inv = new Vector3(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z));
        var stack = _stack;
        var count = 0;
        stack[count++] = _root;
        while (count > 0)
        {
            var id = stack[--count];
            ref var node = ref _nodes[id];
            if (node.IsLeaf)
            {
                var box = grow > 0f ? node.Box.Expanded(grow) : node.Box;
                if (!box.RayHit(origin, inv, maxDistance, out _))
                    continue;
                maxDistance = visitor.Visit(node.Item!, maxDistance);
                if (maxDistance < 0f)
                    return;
                continue;
            }
            // Nearer child last on the stack, so it is opened first and its hits shorten the ray.
            var left = node.Left;
            var right = node.Right;
            var leftBox = grow > 0f ? _nodes[left].Box.Expanded(grow) : _nodes[left].Box;
            var rightBox = grow > 0f ? _nodes[right].Box.Expanded(grow) : _nodes[right].Box;
            var hitLeft = leftBox.RayHit(origin, inv, maxDistance, out var tLeft) & (_layers[left] & layers) != 0;
            var hitRight = rightBox.RayHit(origin, inv, maxDistance, out var tRight) & (_layers[right] & layers) != 0;
            if (count + 2 > stack.Length)
                stack = GrowStack();
            if (hitLeft && hitRight)
            {
                if (tLeft <= tRight)
                {
                    stack[count++] = right;
                    stack[count++] = left;
                }
                else
                {
                    stack[count++] = left;
                    stack[count++] = right;
                }
            }
            else if (hitLeft)
            {
                stack[count++] = left;
            }
            else if (hitRight)
            {
                stack[count++] = right;
            }
        }
    }

    private static float Inverse(float d) => MathF.Abs(d) < 1e-12f ? 1e30f : 1f / d;

    // ---- nodes ---------------------------------------------------------------------------------

    private int Allocate()
    {
        int id;
        if (_free != Null)
        {
            id = _free;
            _free = _nodes[id].Parent;
        }
        else
        {
            if (_highWater == _nodes.Length)
            {
                Array.Resize(ref _nodes, _nodes.Length * 2);
                Array.Resize(ref _layers, _nodes.Length);
            }
            id = _highWater++;
        }
        _nodes[id] = new Node { Parent = Null, Left = Null, Right = Null, Height = 0 };
        return id;
    }

    private void FreeNode(int id)
    {
        _nodes[id].Item = null;
        _nodes[id].Height = -1;
        _nodes[id].Parent = _free;
        _free = id;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Walk down to the sibling that grows the tree's total area the least.
        var leafBox = _nodes[leaf].Box;
        var index = _root;
        while (!_nodes[index].IsLeaf)
        {
            var left = _nodes[index].Left;
            var right = _nodes[index].Right;
            var area = _nodes[index].Box.HalfArea;
            var combinedArea = Bounds.Union(_nodes[index].Box, leafBox).HalfArea;
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var costLeft = ChildCost(left, leafBox) + inheritance;
            var costRight = ChildCost(right, leafBox) + inheritance;
            if (cost < costLeft && cost < costRight)
                break;
            index = costLeft < costRight ? left : right;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Box = Bounds.Union(leafBox, _nodes[sibling].Box);
        _layers[newParent] = _layers[leaf] | _layers[sibling];
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].Left = sibling;
        _nodes[newParent].Right = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].Left == sibling)
                _nodes[oldParent].Left = newParent;
            else
                _nodes[oldParent].Right = newParent;
        }
        else
        {
            _root = newParent;
        }

        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Bounds leafBox)
    {
        var union = Bounds.Union(leafBox, _nodes[child].Box).HalfArea;
        return _nodes[child].IsLeaf ? union : union - _nodes[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        var parent = _nodes[leaf].Parent;
        var grand = _nodes[parent].Parent;
        var sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand != Null)
        {
            if (_nodes[grand].Left == parent)
                _nodes[grand].Left = sibling;
            else
                _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
            FreeNode(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
        _nodes[leaf].Parent = Null;
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            var left = _nodes[index].Left;
            var right = _nodes[index].Right;
            _nodes[index].Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
            _nodes[index].Box = Bounds.Union(_nodes[left].Box, _nodes[right].Box);
            _layers[index] = _layers[left] | _layers[right];
            index = _nodes[index].Parent;
        }
    }

    // Rotates the taller grandchild up when one side is two or more levels deeper.
    private int Balance(int iA)
    {
        ref var a = ref _nodes[iA];
        if (a.IsLeaf || a.Height < 2)
            return iA;
        var iB = a.Left;
        var iC = a.Right;
        ref var b = ref _nodes[iB];
        ref var c = ref _nodes[iC];
        var balance = c.Height - b.Height;

        if (balance > 1)
        {
            var iF = c.Left;
            var iG = c.Right;
            ref var f = ref _nodes[iF];
            ref var g = ref _nodes[iG];
            c.Left = iA;
            c.Parent = a.Parent;
            a.Parent = iC;
            ReplaceChild(c.Parent, iA, iC);
            if (f.Height > g.Height)
            {
                c.Right = iF;
                a.Right = iG;
                g.Parent = iA;
                a.Box = Bounds.Union(b.Box, g.Box);
                c.Box = Bounds.Union(a.Box, f.Box);
                _layers[iA] = _layers[iB] | _layers[iG];
                _layers[iC] = _layers[iA] | _layers[iF];
                a.Height = 1 + Math.Max(b.Height, g.Height);
                c.Height = 1 + Math.Max(a.Height, f.Height);
            }
            else
            {
                c.Right = iG;
                a.Right = iF;
                f.Parent = iA;
                a.Box = Bounds.Union(b.Box, f.Box);
                c.Box = Bounds.Union(a.Box, g.Box);
                _layers[iA] = _layers[iB] | _layers[iF];
                _layers[iC] = _layers[iA] | _layers[iG];
                a.Height = 1 + Math.Max(b.Height, f.Height);
                c.Height = 1 + Math.Max(a.Height, g.Height);
            }
            return iC;
        }

        if (balance < -1)
        {
            var iD = b.Left;
            var iE = b.Right;
            ref var d = ref _nodes[iD];
            ref var e = ref _nodes[iE];
            b.Left = iA;
            b.Parent = a.Parent;
            a.Parent = iB;
            ReplaceChild(b.Parent, iA, iB);
            if (d.Height > e.Height)
            {
                b.Right = iD;
                a.Left = iE;
                e.Parent = iA;
                a.Box = Bounds.Union(c.Box, e.Box);
                b.Box = Bounds.Union(a.Box, d.Box);
                _layers[iA] = _layers[iC] | _layers[iE];
                _layers[iB] = _layers[iA] | _layers[iD];
                a.Height = 1 + Math.Max(c.Height, e.Height);
                b.Height = 1 + Math.Max(a.Height, d.Height);
            }
            else
            {
                b.Right = iE;
                a.Left = iD;
                d.Parent = iA;
                a.Box = Bounds.Union(c.Box, d.Box);
                b.Box = Bounds.Union(a.Box, e.Box);
                _layers[iA] = _layers[iC] | _layers[iD];
                _layers[iB] = _layers[iA] | _layers[iE];
                a.Height = 1 + Math.Max(c.Height, d.Height);
                b.Height = 1 + Math.Max(a.Height, e.Height);
            }
            return iB;
        }
        return iA;
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        if (parent == Null)
        {
            _root = newChild;
            return;
        }
        if (_nodes[parent].Left == oldChild)
            _nodes[parent].Left = newChild;
        else
            _nodes[parent].Right = newChild;
    }

    // A balanced tree never needs more than its height plus one; this only runs if it is not.
    private int[] GrowStack()
    {
        Array.Resize(ref _stack, _stack.Length * 2);
        return _stack;
    }
}
