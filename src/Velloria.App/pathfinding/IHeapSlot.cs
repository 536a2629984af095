namespace Velloria.App.Pathfinding;

/// <summary>
/// An element that remembers its slot in a <see cref="PriorityQueue{T}"/>, which keeps it up to date;
/// elements without it are found by a scan of the heap.
/// </summary>
public interface IHeapSlot
{
    int HeapSlot { get; set; }
}
