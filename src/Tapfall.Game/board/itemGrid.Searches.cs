namespace Tapfall.Game;

// Buffers the cell searches reuse, so a search allocates nothing of its own. Marks are stamped
// with a search number: starting a search makes every older mark stale at once.
public sealed partial class itemGrid
{
    /// <summary>The cells counted by one group search, by board index.</summary>
    public sealed class GroupMarks
    {
        private int[] stamps = Array.Empty<int>();
        private int stamp;

        internal void Resize(int count)
        {
            if (stamps.Length < count) stamps = new int[count];
        }

        internal void Clear()
        {
            if (++stamp == int.MaxValue)
            {
                Array.Clear(stamps);
                stamp = 1;
            }
        }

        public bool Has(int index) => (uint)index < (uint)stamps.Length && stamps[index] == stamp;

        public void Mark(int index)
        {
            if ((uint)index < (uint)stamps.Length) stamps[index] = stamp;
        }
    }

    private readonly GroupMarks groupMarks = new();
    private int[] sourceStamps = Array.Empty<int>();
    private Node?[] sourceAnswers = Array.Empty<Node?>();
    private int sourceStamp;

    private void EnsureSearchBuffers()
    {
        var count = rows * columns;
        groupMarks.Resize(count);
        if (sourceStamps.Length < count)
        {
            sourceStamps = new int[count];
            sourceAnswers = new Node?[count];
        }
    }

    internal GroupMarks BeginGroupSearch()
    {
        EnsureSearchBuffers();
        groupMarks.Clear();
        return groupMarks;
    }

    /// <summary>Forgets the slide sources of the last search: the board may have changed since.</summary>
    internal void BeginSourceSearch()
    {
        EnsureSearchBuffers();
        if (++sourceStamp == int.MaxValue)
        {
            Array.Clear(sourceStamps);
            sourceStamp = 1;
        }
    }

    internal bool TryGetSource(int index, out Node? source)
    {
        if ((uint)index < (uint)sourceStamps.Length && sourceStamps[index] == sourceStamp)
        {
            source = sourceAnswers[index];
            return true;
        }
        source = null;
        return false;
    }

    internal void KeepSource(int index, Node? source)
    {
        if ((uint)index >= (uint)sourceStamps.Length) return;
        sourceStamps[index] = sourceStamp;
        sourceAnswers[index] = source;
    }
}
