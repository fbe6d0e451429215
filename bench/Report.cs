using System.Globalization;

namespace Bench;

/// <summary>Prints figures as "SUITE.FIGURE: VALUE UNIT".</summary>
public sealed class Report
{
    private readonly string _suite;
    public Report(string suite) { _suite = suite; }

    public void Figure(string name, double value, string unit)
    {
        string v = Math.Abs(value) >= 100 ? value.ToString("0", CultureInfo.InvariantCulture)
                 : Math.Abs(value) >= 1 ? value.ToString("0.##", CultureInfo.InvariantCulture)
                 : value.ToString("0.####", CultureInfo.InvariantCulture);
        Console.WriteLine($"{_suite}.{name}: {v} {unit}");
    }

    public void Note(string text) => Console.WriteLine($"# {_suite}: {text}");
}
