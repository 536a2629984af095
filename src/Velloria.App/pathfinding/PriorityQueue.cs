using System;
using System.Collections.Generic;

namespace Velloria.App.Pathfinding;

/// <summary>
/// A binary heap over an array: slot 0 is the root, the parent of slot n (n ≥ 1) is n ÷ 2, the
/// children of slot n are 2n and 2n + 1, and slot 0's only child is slot 1. No slot compares lower
/// than its parent. The array doubles when full and keeps its size when the queue is cleared, so a
/// queue that is reused does not allocate once it has grown.
/// </summary>
public sealed class PriorityQueue<T>
    where T : class
{
    public int capacity;

    public int Count;

    public readonly IComparer<T> comparer;

    public T?[] heap;

    public PriorityQueue(IComparer<T> comparer, int capacity = 16)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        this.comparer = comparer;
        this.capacity = capacity;
        heap = new T?[capacity];
    }

    public void Push(T v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (Count >= heap.Length)
        {
            capacity = Count * 2;
            Array.Resize(ref heap, capacity);
        }

        Place(v, Count);
        Count++;
        Up(Count - 1);
    }

    /// <summary>Moves the element at slot <paramref name="n"/> towards the root while it compares lower than its parent.</summary>
    public void Up(int n)
    {
        var v = heap[n]!;
        while (n > 0)
        {
            var parent = n / 2;
            var p = heap[parent]!;
            if (comparer.Compare(v, p) >= 0) break;
            Place(p, n);
            n = parent;
        }

        Place(v, n);
    }

    /// <summary>Moves the element at slot <paramref name="n"/> away from the root while a child compares lower than it.</summary>
    public void Down(int n)
    {
        var v = heap[n]!;
        while (true)
        {
            int c;
            if (n == 0)
            {
                if (Count < 2) break;
                c = 1;
            }
            else
            {
                c = 2 * n;
                if (c >= Count) break;
                if (c + 1 < Count && comparer.Compare(heap[c + 1], heap[c]) < 0) c++;
            }

            var child = heap[c]!;
            if (comparer.Compare(v, child) <= 0) break;
            Place(child, n);
            n = c;
        }

        Place(v, n);
    }

    /// <summary>The element that compares lowest.</summary>
    public T Top()
    {
        if (Count == 0) throw new InvalidOperationException("PriorityQueue null");
        return heap[0]!;
    }

    public T Pop()
    {
        var top = Top();
        Count--;
        if (Count > 0)
        {
            heap[0] = heap[Count];
            heap[Count] = null;
            Down(0);
        }
        else
        {
            heap[0] = null;
        }

        if (top is IHeapSlot slot) slot.HeapSlot = -1;
        return top;
    }

    /// <summary>The slot of <paramref name="v"/>, or −1 when the queue does not hold it.</summary>
    public int IndexOf(T v)
    {
        if (v is IHeapSlot slot)
        {
            var i = slot.HeapSlot;
            return i >= 0 && i < Count && ReferenceEquals(heap[i], v) ? i : -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (ReferenceEquals(heap[i], v)) return i;
        }

        return -1;
    }

    /// <summary>The element at a slot, for walking the whole queue.</summary>
    public T this[int slot] => slot >= 0 && slot < Count ? heap[slot]! : throw new ArgumentOutOfRangeException(nameof(slot));

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            if (heap[i] is IHeapSlot slot) slot.HeapSlot = -1;
            heap[i] = null;
        }

        Count = 0;
    }

    private void Place(T v, int n)
    {
        heap[n] = v;
        if (v is IHeapSlot slot) slot.HeapSlot = n;
    }
}
