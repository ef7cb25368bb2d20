using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>One fuzzed case run on a thread of its own: what it threw, whether it overran its time, how long it took.</summary>
internal readonly record struct Trial(Exception? Crash, bool Hung, double Ms)
{
    public static Trial Run(Action work, TimeSpan limit)
    {
        Exception? crash = null;
        var clock = Stopwatch.StartNew();
        // A case that never ends is reported and left behind; the thread does not keep the bench alive.
        var thread = new Thread(Work, 16 << 20) { IsBackground = true };
        thread.Start();
        bool done = thread.Join(limit);
        return new Trial(done ? crash : null, !done, clock.Elapsed.TotalMilliseconds);

        void Work()
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                crash = ex;
            }
        }
    }
}
