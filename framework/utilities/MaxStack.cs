using System.Collections;

namespace Quillon.General;

/// <summary>A stack of fixed capacity that forgets its oldest entry when full (undo and redo histories).</summary>
public sealed class MaxStack<T> : IEnumerable<T>
{
    private readonly int _limit;
    private readonly LinkedList<T> _list = new(); // newest first

    public MaxStack(int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        _limit = maxSize;
    }

    public int Count => _list.Count;

    public void Push(T value)
    {
        if (_list.Count == _limit) _list.RemoveLast();
        _list.AddFirst(value);
    }

    public T Pop()
    {
        if (_list.First is null) throw new InvalidOperationException("The Stack is empty");
        T value = _list.First.Value;
        _list.RemoveFirst();
        return value;
    }

    public T Peek()
    {
        if (_list.First is null) throw new InvalidOperationException("The Stack is empty");
        return _list.First.Value;
    }

    public void Clear() => _list.Clear();

    /// <summary>From the newest entry to the oldest.</summary>
    public IEnumerator<T> GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
