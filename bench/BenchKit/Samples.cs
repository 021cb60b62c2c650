using System.Globalization;

namespace Islefall.Bench.Kit;

/// <summary>One figure measured several times: its median and the spread around it.</summary>
public sealed class Samples
{
    private readonly List<double> _values = new();
    private double[]? _sorted;

    public Samples(string name) => Name = name;

    public string Name { get; }

    public int Count => _values.Count;

    public IReadOnlyList<double> Values => _values;

    public double Median => Quantile(0.5);

    /// <summary>First quartile: with the third, the spread printed beside the median.</summary>
    public double Low => Quantile(0.25);

    public double High => Quantile(0.75);

    public double Min => Sorted()[0];

    public double Max => Sorted()[^1];

    public double Mean => _values.Average();

    public static Samples Of(string name, IEnumerable<double> values)
    {
        var r = new Samples(name);
        r.AddRange(values);
        return r;
    }

    public void Add(double value)
    {
        _values.Add(value);
        _sorted = null;
    }

    public void AddRange(IEnumerable<double> values)
    {
        _values.AddRange(values);
        _sorted = null;
    }

    /// <summary>Linear interpolation between the nearest ranks.</summary>
    public double Quantile(double q)
    {
        var s = Sorted();
        if (s.Length == 1) return s[0];
        var at = Math.Clamp(q, 0.0, 1.0) * (s.Length - 1);
        var i = (int)Math.Floor(at);
        return i >= s.Length - 1 ? s[^1] : s[i] + (s[i + 1] - s[i]) * (at - i);
    }

    /// <summary>The same samples scaled, e.g. seconds per run into microseconds per frame.</summary>
    public Samples Scaled(double factor, string? name = null)
    {
        var r = new Samples(name ?? Name);
        r.AddRange(_values.Select(v => v * factor));
        return r;
    }

    /// <summary>Round by round ratio of two sides measured in the same rounds.</summary>
    public static Samples Ratio(Samples top, Samples bottom, string name)
    {
        if (top.Count != bottom.Count) throw new ArgumentException("The two sides were not measured in the same rounds.");
        var r = new Samples(name);
        for (var i = 0; i < top.Count; i++) r.Add(top._values[i] / bottom._values[i]);
        return r;
    }

    /// <summary>"median 1.234 (quartiles 1.200–1.300, 15 rounds)".</summary>
    public string Format(string format, string unit)
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "median {0}{3} (quartiles {1}–{2}{3}, min {4}, max {5}, {6} samples)",
            Median.ToString(format, inv), Low.ToString(format, inv), High.ToString(format, inv), unit,
            Min.ToString(format, inv), Max.ToString(format, inv), Count);
    }

    private double[] Sorted()
    {
        if (_values.Count == 0) throw new InvalidOperationException($"No samples of {Name}.");
        return _sorted ??= _values.Order().ToArray();
    }
}
