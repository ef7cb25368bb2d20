using System.Diagnostics;

namespace Tamerok.Bench;

/// <summary>Samples of one measure (milliseconds, bytes), summarised as mean, median, p99 and max.</summary>
internal sealed class StepTimes(int capacity)
{
    private readonly List<double> values = new(capacity);

    public int Count => values.Count;

    /// <summary>Times one call of <paramref name="step"/> in milliseconds.</summary>
    public void Measure(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        step();
        Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    public void Add(double value) => values.Add(value);

    public double Mean => values.Average();

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => values.Max();

    public double Sum => values.Sum();

    /// <summary>The share of samples equal to zero.</summary>
    public double ZeroShare => values.Count(v => v == 0) / (double)values.Count;

    private double Percentile(double p)
    {
        var sorted = values.Order().ToArray();
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public string Row(string label, string format = "F3") =>
        $"{label,-24} {Mean.ToString(format),8} {Median.ToString(format),8} {P99.ToString(format),8} {Max.ToString(format),8}";

    public static string Header(string unit) => $"{unit,-24} {"mean",8} {"median",8} {"p99",8} {"max",8}";
}
