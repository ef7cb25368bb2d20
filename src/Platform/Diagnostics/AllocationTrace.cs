using System.Runtime.InteropServices;

namespace Tamerok.Platform;

/// <summary>Where managed bytes were allocated: a kind of callee (a behaviour type, a system, an iterator) and what of it ran.</summary>
/// <param name="Type">The behaviour, system, timed sequence's iterator or callback target that ran.</param>
/// <param name="What">Which of its calls ran ("Update", "PhysicsStep", "sequence", …); always a constant, so naming it allocates nothing.</param>
public readonly record struct AllocationSite(Type Type, string What)
{
    /// <summary>The site as a reader knows it: a compiler-made type (an iterator, a closure) is named by the class that wrote it.</summary>
    public override string ToString()
    {
        var type = Type;
        while (type.Name.StartsWith('<') && type.DeclaringType is { } outer) type = outer;
        string made = type == Type ? "" : $" ({Type.Name})";
        return $"{type.Name}.{What}{made}";
    }
}

/// <summary>Bytes allocated at one site within one frame.</summary>
public readonly record struct SiteBytes(AllocationSite Site, long Bytes);

/// <summary>What one site allocated over a trace.</summary>
/// <param name="Bytes">Bytes allocated by the site's own code (not by the calls it made that are sites themselves).</param>
/// <param name="Calls">Calls of the site that allocated.</param>
/// <param name="Frames">Frames in which the site allocated.</param>
public readonly record struct SiteTotal(long Bytes, int Calls, int Frames);

/// <summary>
/// An exact account of which code allocates on the main thread: set on <see cref="Engine.AllocationTrace"/>, it reads
/// the thread's allocated-bytes counter around every behaviour callback, timed sequence step, tween callback,
/// system step, button click and the end of the frame, and charges each site with what its own code allocated
/// (what a nested site allocated is charged to that one). For benchmarks; unset, it costs a null check per call.
/// Tracing itself allocates nothing until more sites or nested calls come than it was made to hold.
/// </summary>
public sealed class AllocationTrace(int siteCapacity = 1024, int frameCapacity = 4096)
{
    private readonly Dictionary<AllocationSite, Total> totals = new(siteCapacity);
    private readonly List<SiteBytes> frame = new(frameCapacity);
    private long[] starts = new long[64];
    private long[] nested = new long[64];
    private int depth;
    private int frameNumber;

    private struct Total
    {
        public long Bytes;
        public int Calls;
        public int Frames;
        public int LastFrame;
    }

    /// <summary>What each site allocated this frame (since <see cref="NextFrame"/>), in the order the sites finished; a site may appear more than once.</summary>
    public IReadOnlyList<SiteBytes> ThisFrame => frame;

    /// <summary>The sites that allocated since the trace began, with their totals.</summary>
    public IEnumerable<KeyValuePair<AllocationSite, SiteTotal>> Totals =>
        totals.Select(static p => KeyValuePair.Create(p.Key, new SiteTotal(p.Value.Bytes, p.Value.Calls, p.Value.Frames)));

    /// <summary>Starts a new frame's account; what <see cref="ThisFrame"/> held is dropped.</summary>
    public void NextFrame()
    {
        frame.Clear();
        frameNumber++;
    }

    /// <summary>A site's code begins; pair with <see cref="Leave"/>.</summary>
    public void Enter()
    {
        if (depth == starts.Length)
        {
            Array.Resize(ref starts, depth * 2);
            Array.Resize(ref nested, depth * 2);
        }
        nested[depth] = 0;
        starts[depth++] = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The site entered last ends: it is charged with what it allocated less what its nested sites did.</summary>
    public void Leave(Type type, string what)
    {
        long spent = GC.GetAllocatedBytesForCurrentThread() - starts[--depth];
        if (depth > 0) nested[depth - 1] += spent;
        long own = spent - nested[depth];
        if (own <= 0) return;
        var site = new AllocationSite(type, what);
        ref var total = ref CollectionsMarshal.GetValueRefOrAddDefault(totals, site, out _);
        total.Bytes += own;
        total.Calls++;
        if (total.LastFrame != frameNumber + 1)
        {
            total.LastFrame = frameNumber + 1;
            total.Frames++;
        }
        frame.Add(new SiteBytes(site, own));
    }
}
