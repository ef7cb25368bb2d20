namespace Tamerok.Platform;

/// <summary>
/// Reusable lists for walks over the scene that may nest (a callback made during one walk starts another):
/// one list per depth, taken and given back in order, so steady play allocates none.
/// </summary>
internal sealed class ScratchLists<T>
{
    // PERF: the first few depths are made with room for a screen's or a figure's tree, so the first walk of a tree
    // larger than any before (a win screen shown, a new kind of animal launched) does not grow them.
    private const int ReadyDepths = 4;
    private const int Room = 256;
    private readonly List<List<T>> lists = new(ReadyDepths);
    private int depth;

    public ScratchLists()
    {
        for (int i = 0; i < ReadyDepths; i++) lists.Add(new List<T>(Room));
    }

    /// <summary>An empty list, to be given back with <see cref="Return"/> before the caller's caller returns one.</summary>
    public List<T> Rent()
    {
        if (depth == lists.Count) lists.Add([]);
        return lists[depth++];
    }

    public void Return(List<T> list)
    {
        if (depth == 0 || lists[depth - 1] != list) throw new InvalidOperationException("Scratch lists are given back in the order they were taken.");
        list.Clear();
        depth--;
    }
}
