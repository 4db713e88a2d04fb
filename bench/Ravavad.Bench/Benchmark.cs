using System.Globalization;

namespace Ravavad.Bench;

public interface IBenchmark
{
    string Name { get; }
    void Run(Report report);
}

/// <summary>Writes the figures of a benchmark, one "name: value" line each.</summary>
public sealed class Report(TextWriter output)
{
    public void Figure(string name, double value) => output.WriteLine(name + ": " + Format(value));
    public void Figure(string name, long value) => output.WriteLine(name + ": " + value.ToString(CultureInfo.InvariantCulture));
    public void Figure(string name, string value) => output.WriteLine(name + ": " + value);

    static string Format(double v) =>
        Math.Abs(v) >= 100 ? v.ToString("0.0", CultureInfo.InvariantCulture) : v.ToString("0.####", CultureInfo.InvariantCulture);
}

public static class BenchmarkList
{
    public static IReadOnlyDictionary<string, IBenchmark> All { get; } = Build(
        new LoopBenchmark(),
        new RenderBenchmark());

    static Dictionary<string, IBenchmark> Build(params IBenchmark[] list)
    {
        var d = new Dictionary<string, IBenchmark>(StringComparer.Ordinal);
        foreach (var b in list) d.Add(b.Name, b);
        return d;
    }
}
