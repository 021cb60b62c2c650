namespace Islefall.Game.Loot;

/// <summary>
/// How many ground items the master client may create now. The room service meters each client's messages
/// (a burst, then a steady rate), and the island's spawners all come due in the same second; past the budget a
/// spawner waits a little and tries again, so no item is lost to the meter.
/// </summary>
public sealed class LootReleaseBudget
{
    /// <summary>Items released at once, well inside the room service's burst.</summary>
    public const float Burst = 400f;

    /// <summary>Items released per second afterwards, well under the room service's steady rate.</summary>
    public const float PerSecond = 50f;

    private float _tokens = Burst;
    private float _at = float.NaN;

    /// <summary>Takes one item from the budget at game time <paramref name="now"/>; false when it is spent.</summary>
    public bool TryTake(float now)
    {
        if (!float.IsNaN(_at)) _tokens = MathF.Min(Burst, _tokens + (now - _at) * PerSecond);
        _at = now;
        if (_tokens < 1f) return false;
        _tokens -= 1f;
        return true;
    }
}
