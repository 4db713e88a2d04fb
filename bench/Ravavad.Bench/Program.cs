using System.Globalization;
using Ravavad.Bench;

// dotnet run -c Release --project bench/Ravavad.Bench -- NAME [OPTIONS]
// Prints one line per figure, "figure: value", and nothing else on standard output.
var benchmarks = BenchmarkList.All;
if (args.Length < 1 || !benchmarks.TryGetValue(args[0], out var benchmark))
{
    Console.Error.WriteLine("usage: Ravavad.Bench NAME [OPTIONS]");
    Console.Error.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Keys.Order()));
    return 2;
}
if (BenchmarkOptions.Apply(benchmark, args[1..]) is { } optionError)
{
    Console.Error.WriteLine(args[0] + ": " + optionError);
    return 2;
}
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var report = new Report(Console.Out);
benchmark.Run(report);
return 0;
