using System.Globalization;

namespace Ravavad.Bench;

public interface IBenchmark
{
    string Name { get; }
    void Run(Report report);
}

/// <summary>A benchmark that takes options after its name.</summary>
public interface IConfigurableBenchmark : IBenchmark
{
    /// <summary>Takes the options; returns a message naming the bad one, or null.</summary>
    string? Configure(IReadOnlyList<string> options);
}

public static class BenchmarkOptions
{
    /// <summary>Hands the options to the benchmark; an error message when it takes none or rejects them.</summary>
    public static string? Apply(IBenchmark benchmark, IReadOnlyList<string> options)
    {
        if (benchmark is IConfigurableBenchmark c) return c.Configure(options);
        return options.Count == 0 ? null : "takes no options (given: " + string.Join(" ", options) + ")";
    }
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

/// <summary>Every benchmark of this assembly, by name: a new benchmark class is found by itself.</summary>
public static class BenchmarkList
{
    public static IReadOnlyDictionary<string, IBenchmark> All { get; } = Discover();

    static Dictionary<string, IBenchmark> Discover()
    {
        var d = new Dictionary<string, IBenchmark>(StringComparer.Ordinal);
        foreach (var type in typeof(BenchmarkList).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(IBenchmark).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null) continue;
            var b = (IBenchmark)Activator.CreateInstance(type)!;
            d.Add(b.Name, b);
        }
        return d;
    }
}
