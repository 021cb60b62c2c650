using System.Globalization;

namespace Islefall.Bench.Kit;

/// <summary>A bound a figure should keep, judged on the figure's median.</summary>
public readonly record struct Goal(string Text, Func<double, bool> Holds)
{
    public static Goal Below(double limit, string unit) =>
        new(string.Create(CultureInfo.InvariantCulture, $"under {limit}{unit}"), v => v < limit);

    public static Goal AtMost(double limit, string unit) =>
        new(string.Create(CultureInfo.InvariantCulture, $"at most {limit}{unit}"), v => v <= limit);

    /// <summary>A ratio to a baseline: "within 1.5x".</summary>
    public static Goal Within(double ratio) =>
        new(string.Create(CultureInfo.InvariantCulture, $"within {ratio}x"), v => v <= ratio);
}
