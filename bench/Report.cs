/*
 * Formats the figures and notes of one suite for the console, putting the suite's name on the line
 * so output from several suites can be told apart.
 */
using System.Globalization;

namespace Bench;

/// <summary>Prints figures as "SUITE.FIGURE: VALUE UNIT".</summary>
public sealed class Report
{
    private readonly string _suite;
    public Report(string suite) { _suite = suite; }

    public void Figure(string name, double value, string unit)
    {
        // Precision follows magnitude, sign aside: 123.4 prints as 123, 1.234 as 1.23 and 0.01234
        // as 0.0123.
        string v = Math.Abs(value) >= 100 ? value.ToString("0", CultureInfo.InvariantCulture)
                 : Math.Abs(value) >= 1 ? value.ToString("0.##", CultureInfo.InvariantCulture)
                 : value.ToString("0.####", CultureInfo.InvariantCulture);
        Console.WriteLine($"{_suite}.{name}: {v} {unit}");
    }

    public void Note(string text) => Console.WriteLine($"# {_suite}: {text}");

    /// <summary>Notes the machine's load average (where the system reports one): timings swing with it.</summary>
    public void NoteLoad(string when)
    {
        try
        {
            // The first three fields are the 1, 5 and 15 minute averages.
            if (File.Exists("/proc/loadavg")) Note($"load average {when}: {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))} on {Environment.ProcessorCount} cores");
        }
        catch (IOException) { }
    }
}
