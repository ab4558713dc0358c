namespace CardRelay.Engine;

/// <summary>
/// Lists lent out for a snapshot that a callback may change under the walk (an object's components, its
/// children, a queue), and taken back when the walk ends. Nested walks each get one of their own; a copy made
/// afresh for every walk was garbage in every frame that made or destroyed objects.
/// </summary>
internal sealed class ScratchLists<T>
{
    readonly Stack<List<T>> free = new();

    public List<T> Copy(List<T> source)
    {
        var list = free.Count > 0 ? free.Pop() : new List<T>(Math.Max(4, source.Count));
        list.AddRange(source);
        return list;
    }

    public void Return(List<T> list)
    {
        list.Clear();
        free.Push(list);
    }
}
