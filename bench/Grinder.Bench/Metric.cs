using System.Globalization;

namespace Grinder.Bench;

/// <summary>Prints one figure as <c>metric NAME VALUE UNIT</c>.</summary>
public static class Metric
{
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"metric {name} {value:0.####} {unit}"));
}
