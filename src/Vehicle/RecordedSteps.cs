namespace Vireo.Vehicle;

/// <summary>The recorded steps of a drive in a ring of fixed room, oldest first.</summary>
internal sealed class RecordedSteps : IReadOnlyList<VehicleFrame>
{
    private VehicleFrame[] ring = [];
    private int first;

    public int Count { get; private set; }

    public VehicleFrame this[int index] => (uint)index < (uint)Count
        ? ring[(first + index) % ring.Length]
        : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        first = 0;
        Count = 0;
    }

    /// <summary>Takes the ring's room once, so later steps are stored without allocating.</summary>
    public void Reserve(int capacity)
    {
        if (ring.Length < capacity)
        {
            ring = new VehicleFrame[capacity];
            Clear();
        }
    }

    /// <summary>Adds a step; when the ring is full the oldest gives way.</summary>
    public void Add(in VehicleFrame f)
    {
        if (ring.Length == 0)
        {
            Reserve(VehicleRecorder.MaxSteps);
        }
        if (Count < ring.Length)
        {
            ring[(first + Count) % ring.Length] = f;
            Count++;
            return;
        }
        ring[first] = f;
        first = (first + 1) % ring.Length;
    }

    public IEnumerator<VehicleFrame> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
