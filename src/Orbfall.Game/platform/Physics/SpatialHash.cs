namespace Orbfall.Platform;

/// <summary>Two item numbers given to the broadphase.</summary>
readonly record struct IndexPair(int A, int B);

/// <summary>
/// Uniform grid over item bounds, hashed into a bucket table by cell and layer, so only items sharing a
/// cell, on layers that meet, are compared: a crowd of items on a layer that does not meet itself (bullets
/// leaving the cannon together) costs one look per layer it does meet, not one per neighbour. Items too
/// big for the grid are compared with every item instead.
/// Perf: every array is kept between steps and only grows; a warm step allocates nothing.
/// </summary>
sealed class SpatialHash
{
    const int CellLimit = 1 << 28;

    readonly float _inverseCell;
    readonly int _maxCellsPerItem;

    Bounds2D[] _bounds = new Bounds2D[64];
    int[] _layer = new int[64];
    int[] _items = new int[64];
    int _itemCount;
    int[] _oversized = new int[8];
    int _oversizedCount;
    bool[] _isOversized = new bool[64];
    uint _layersInUse;

    // One entry per (item, cell); entries of a bucket are chained through _entryNext.
    int[] _entryItem = new int[256], _entryX = new int[256], _entryY = new int[256], _entryLayer = new int[256], _entryNext = new int[256];
    int _entryCount;
    int[] _bucketHead = new int[512];

    public SpatialHash(float cellSize, int maxCellsPerItem)
    {
        _inverseCell = 1f / cellSize;
        _maxCellsPerItem = maxCellsPerItem;
    }

    public void Clear()
    {
        for (var i = 0; i < _itemCount; i++) _isOversized[_items[i]] = false;
        _itemCount = _entryCount = _oversizedCount = 0;
        _layersInUse = 0;
    }

    /// <summary>Adds an item under a caller's number (small, dense numbers keep the tables small); bounds must be finite.</summary>
    public void Add(int item, Bounds2D bounds, int layer)
    {
        if (item >= _bounds.Length)
        {
            var size = Math.Max(item + 1, _bounds.Length * 2);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _layer, size);
            Array.Resize(ref _isOversized, size);
        }
        _bounds[item] = bounds;
        _layer[item] = layer;
        _layersInUse |= 1u << layer;
        Push(ref _items, ref _itemCount, item);

        int x0 = Cell(bounds.min.X), x1 = Cell(bounds.max.X), y0 = Cell(bounds.min.Y), y1 = Cell(bounds.max.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _maxCellsPerItem)
        {
            _isOversized[item] = true;
            Push(ref _oversized, ref _oversizedCount, item);
            return;
        }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                if (_entryCount == _entryItem.Length)
                {
                    var size = _entryCount * 2;
                    Array.Resize(ref _entryItem, size);
                    Array.Resize(ref _entryX, size);
                    Array.Resize(ref _entryY, size);
                    Array.Resize(ref _entryLayer, size);
                    Array.Resize(ref _entryNext, size);
                }
                _entryItem[_entryCount] = item;
                _entryX[_entryCount] = x;
                _entryY[_entryCount] = y;
                _entryLayer[_entryCount] = layer;
                _entryCount++;
            }
    }

    /// <summary>
    /// Every pair of added items whose bounds touch or overlap and whose layers meet (bit m of
    /// <paramref name="meets"/>[l] set for layers l and m; symmetric), each once, into <paramref name="pairs"/>.
    /// </summary>
    public void FindPairs(List<IndexPair> pairs, uint[] meets)
    {
        var buckets = _bucketHead.Length;
        while (buckets < _entryCount * 2) buckets *= 2;
        if (buckets != _bucketHead.Length) _bucketHead = new int[buckets];
        Array.Fill(_bucketHead, -1);
        var mask = buckets - 1;
        for (var e = 0; e < _entryCount; e++)
        {
            var h = Hash(_entryX[e], _entryY[e], _entryLayer[e]) & mask;
            _entryNext[e] = _bucketHead[h];
            _bucketHead[h] = e;
        }

        for (var e = 0; e < _entryCount; e++)
        {
            int x = _entryX[e], y = _entryY[e], layer = _entryLayer[e];
            var meet = meets[layer] & _layersInUse;
            // Its own layer: the entries chained after it, so each pair of the layer is met once.
            if ((meet & (1u << layer)) != 0) Compare(e, _entryNext[e], x, y, layer, pairs);
            // Higher layers only: a pair of two layers is met from the lower one.
            for (var higher = meet & ~((2u << layer) - 1); higher != 0; higher &= higher - 1)
            {
                var other = System.Numerics.BitOperations.TrailingZeroCount(higher);
                Compare(e, _bucketHead[Hash(x, y, other) & mask], x, y, other, pairs);
            }
        }

        for (var k = 0; k < _oversizedCount; k++)
        {
            var big = _oversized[k];
            var bounds = _bounds[big];
            var meet = meets[_layer[big]];
            for (var i = 0; i < _itemCount; i++)
            {
                var other = _items[i];
                if (!_isOversized[other] && (meet & (1u << _layer[other])) != 0 && bounds.Intersects(_bounds[other])) pairs.Add(new IndexPair(big, other));
            }
            for (var l = k + 1; l < _oversizedCount; l++)
            {
                var other = _oversized[l];
                if ((meet & (1u << _layer[other])) != 0 && bounds.Intersects(_bounds[other])) pairs.Add(new IndexPair(big, other));
            }
        }
    }

    /// <summary>Pairs of entry <paramref name="e"/> with the entries of cell (x, y) on <paramref name="layer"/> along a chain.</summary>
    void Compare(int e, int chain, int x, int y, int layer, List<IndexPair> pairs)
    {
        var a = _entryItem[e];
        var ba = _bounds[a];
        for (var f = chain; f >= 0; f = _entryNext[f])
        {
            if (_entryX[f] != x || _entryY[f] != y || _entryLayer[f] != layer) continue;
            var b = _entryItem[f];
            var bb = _bounds[b];
            if (!ba.Intersects(bb)) continue;
            // A pair shares several cells; only the cell holding the low corner of their overlap reports it.
            if (Cell(MathF.Max(ba.min.X, bb.min.X)) != x || Cell(MathF.Max(ba.min.Y, bb.min.Y)) != y) continue;
            pairs.Add(new IndexPair(a, b));
        }
    }

    int Cell(float v)
    {
        var c = MathF.Floor(v * _inverseCell);
        return c < -CellLimit ? -CellLimit : c > CellLimit ? CellLimit : (int)c;
    }

    static int Hash(int x, int y, int layer) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)layer * 83492791u));

    static void Push(ref int[] array, ref int count, int value)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count++] = value;
    }
}
