namespace SkyCab.App.Bench;

/// <summary>
/// Collects one figure per frame (milliseconds, draw calls…) into a buffer sized up front, so that
/// recording never allocates while the game is being measured; quantiles are read at the end.
/// </summary>
public sealed class FrameTimeRecorder
{
    private readonly double[] _samples;
    private double[]? _sorted;

    public FrameTimeRecorder(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _samples = new double[capacity];
    }

    public int Count { get; private set; }
    public int Capacity => _samples.Length;
    public bool IsFull => Count == _samples.Length;

    /// <summary>The figure of the <paramref name="index"/>-th recorded frame, in the order they came.</summary>
    public double this[int index] => (uint)index < (uint)Count ? _samples[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Positions of the <paramref name="n"/> largest samples, largest first (ties: earlier first).</summary>
    public int[] IndicesOfLargest(int n)
    {
        int[] order = Enumerable.Range(0, Count).ToArray();
        Array.Sort(order, (a, b) => _samples[b] != _samples[a] ? _samples[b].CompareTo(_samples[a]) : a.CompareTo(b));
        return order[..Math.Min(Math.Max(n, 0), Count)];
    }

    /// <summary>Adds one frame's figure; false (and nothing kept) once the buffer is full.</summary>
    public bool Add(double value)
    {
        if (Count == _samples.Length) return false;
        _samples[Count++] = value;
        _sorted = null;
        return true;
    }

    public double Mean
    {
        get
        {
            RequireSamples();
            double sum = 0;
            for (int i = 0; i < Count; i++) sum += _samples[i];
            return sum / Count;
        }
    }

    public double Max => Percentile(1.0);

    /// <summary>How many samples are above <paramref name="limit"/> (frames over budget).</summary>
    public int CountAbove(double limit)
    {
        int above = 0;
        for (int i = 0; i < Count; i++) if (_samples[i] > limit) above++;
        return above;
    }

    /// <summary>
    /// The nearest-rank quantile: the smallest sample with at least <paramref name="q"/> of all samples
    /// at or below it. p99 of 100 frames is the 99th slowest-but-one, never an interpolated figure.
    /// </summary>
    public double Percentile(double q)
    {
        if (!(q >= 0 && q <= 1)) throw new ArgumentOutOfRangeException(nameof(q), q, "a quantile lies between 0 and 1");
        RequireSamples();
        if (_sorted == null)
        {
            _sorted = _samples[..Count];
            Array.Sort(_sorted);
        }
        int rank = (int)Math.Ceiling(q * Count);
        return _sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    private void RequireSamples()
    {
        if (Count == 0) throw new InvalidOperationException("no frames were recorded");
    }
}
