using System.Globalization;

namespace Islefall.Bench.Kit;

/// <summary>Prints a bench's figures: each one's median and spread, with its goal beside it and whether it is met.</summary>
public static class Report
{
    private static readonly List<(string Figure, Goal Goal, bool Met)> Judged = new();

    /// <summary>The bench's title, and the machine's load when it started (the figures depend on it).</summary>
    public static void Header(string title)
    {
        Console.WriteLine(title);
        Console.WriteLine($"load average at start: {LoadAverage()}; {Environment.ProcessorCount} cores");
    }

    public static void Line(string text) => Console.WriteLine(text);

    /// <summary>"label: median … (quartiles …)   goal: under 1.7 ms: met".</summary>
    public static bool Figure(string label, Samples samples, string format, string unit, Goal? goal = null)
    {
        var text = $"{label,-38} {samples.Format(format, unit)}";
        if (goal is not { } g)
        {
            Console.WriteLine(text);
            return true;
        }
        var met = g.Holds(samples.Median);
        Judged.Add((label, g, met));
        Console.WriteLine($"{text}   goal: {g.Text}: {(met ? "met" : "NOT met")}");
        return met;
    }

    /// <summary>A single figure that has no spread (a count, a size).</summary>
    public static bool Value(string label, double value, string format, string unit, Goal? goal = null)
    {
        var text = $"{label,-38} {value.ToString(format, CultureInfo.InvariantCulture)}{unit}";
        if (goal is not { } g)
        {
            Console.WriteLine(text);
            return true;
        }
        var met = g.Holds(value);
        Judged.Add((label, g, met));
        Console.WriteLine($"{text}   goal: {g.Text}: {(met ? "met" : "NOT met")}");
        return met;
    }

    /// <summary>The last line: how many goals were met, and the load at the end.</summary>
    public static void Footer()
    {
        var missed = Judged.Where(j => !j.Met).Select(j => j.Figure).ToList();
        Console.WriteLine($"goals met: {Judged.Count - missed.Count} of {Judged.Count}{(missed.Count > 0 ? " (missed: " + string.Join(", ", missed) + ")" : "")}; load average at end: {LoadAverage()}");
    }

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
