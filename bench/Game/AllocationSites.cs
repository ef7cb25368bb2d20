namespace Tamerok.Bench;

/// <summary>
/// Which code allocates in which frames, exactly: an <see cref="AllocationTrace"/> on the engine charges every byte
/// the main thread allocates to the callback, timed sequence, tween callback, click or system step whose own code
/// allocated it (the rest of a frame to the host's frame itself), and this keeps the frames that allocated most.
/// </summary>
internal sealed class AllocationSites
{
    private const int KeptFrames = 8;

    private readonly Engine engine;
    private readonly AllocationTrace trace = new();
    private readonly List<(int Frame, long Bytes, SiteBytes[] Sites)> biggest = [];
    private readonly Dictionary<AllocationSite, int> framesLedBy = [];

    public AllocationSites(Engine engine)
    {
        this.engine = engine;
        engine.AllocationTrace = trace;
    }

    /// <summary>Runs one frame inside the trace; what the host does outside every callback is charged to the host.</summary>
    public void Step(HeadlessHost host, Action draw)
    {
        trace.NextFrame();
        trace.Enter();
        host.Step(draw);
        trace.Leave(typeof(HeadlessHost), "Step");
    }

    /// <summary>Keeps the frame just run when it allocated; call after its bytes were read, since keeping it allocates.</summary>
    public void Keep(int frame, long bytes)
    {
        var sites = trace.ThisFrame;
        if (bytes <= 0 || sites.Count == 0) return;
        var lead = sites.MaxBy(s => s.Bytes).Site;
        framesLedBy[lead] = framesLedBy.GetValueOrDefault(lead) + 1;
        if (biggest.Count == KeptFrames && bytes <= biggest[^1].Bytes) return;
        biggest.Add((frame, bytes, [.. sites]));
        biggest.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        if (biggest.Count > KeptFrames) biggest.RemoveAt(KeptFrames);
    }

    /// <summary>Stops tracing; the report follows.</summary>
    public void Stop() => engine.AllocationTrace = null;

    public IEnumerable<string> Report(int frames, float frameTime)
    {
        var totals = trace.Totals.OrderByDescending(p => p.Value.Bytes).ToList();
        yield return $"allocation sites (the code that allocated, exactly; {totals.Count} sites):";
        yield return $"  {"kB",9} {"B/frame",8} {"frames",7} {"calls",7}  site";
        foreach (var (site, total) in totals.Take(25))
            yield return $"  {total.Bytes / 1024.0,9:F1} {total.Bytes / (double)frames,8:F1} {total.Frames,7} {total.Calls,7}  {site}";
        yield return "frames that allocated, by the site that allocated most in them:";
        foreach (var (site, count) in framesLedBy.OrderByDescending(p => p.Value).Take(15))
            yield return $"  {count,7}  {site}";
        yield return "the frames that allocated most, with their sites:";
        foreach (var (frame, bytes, sites) in biggest)
        {
            yield return $"  frame {frame} ({frame * frameTime:F2} s): {bytes / 1024.0:F1} kB";
            foreach (var group in sites.GroupBy(s => s.Site).Select(g => (Site: g.Key, Bytes: g.Sum(s => s.Bytes))).OrderByDescending(g => g.Bytes).Take(6))
                yield return $"    {group.Bytes / 1024.0,9:F1} kB  {group.Site}";
        }
    }
}
