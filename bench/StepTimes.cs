using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>Wall-clock costs of repeated steps, summarised in milliseconds.</summary>
internal sealed class StepTimes(int capacity)
{
    private readonly List<double> ms = new(capacity);

    public int Count => ms.Count;

    /// <summary>Times one call of <paramref name="step"/>.</summary>
    public void Measure(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        step();
        ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    public double Mean => ms.Average();

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => ms.Max();

    private double Percentile(double p)
    {
        var sorted = ms.Order().ToArray();
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public string Row(string label) => $"{label,-24} {Mean,8:F3} {Median,8:F3} {P99,8:F3} {Max,8:F3}";

    public static string Header => $"{"ms per 0.02 s step",-24} {"mean",8} {"median",8} {"p99",8} {"max",8}";
}
