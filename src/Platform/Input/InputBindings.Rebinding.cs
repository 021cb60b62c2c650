using System.Text.Json;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Storage;

namespace Islefall.Platform.Input;

public sealed partial class InputBindings
{
    /// <summary>Where a key can be bound: a named button, or one direction of a named axis.</summary>
    public readonly record struct Slot(string Name, int Direction)
    {
        public static Slot Button(string name) => new(name, 0);

        public static Slot AxisPositive(string axis) => new(axis, 1);

        public static Slot AxisNegative(string axis) => new(axis, -1);

        public bool IsAxis => Direction != 0;
    }

    /// <summary>
    /// Bindings that move with another: a vehicle's fast button is the run key, the tank fires with the fire key,
    /// the glider steers with the sideways move keys.
    /// </summary>
    public static readonly IReadOnlyDictionary<Slot, Slot[]> Followers = new Dictionary<Slot, Slot[]>
    {
        [Slot.Button(InputButtons.Run)] = new[] { Slot.Button(InputButtons.Fast) },
        [Slot.Button(InputButtons.Fire)] = new[] { Slot.Button(InputButtons.TankFire) },
        [Slot.AxisPositive(InputAxes.Horizontal)] = new[] { Slot.AxisPositive(InputAxes.GliderHorizontal) },
        [Slot.AxisNegative(InputAxes.Horizontal)] = new[] { Slot.AxisNegative(InputAxes.GliderHorizontal) },
    };

    /// <summary>The keys of <paramref name="slot"/>, the first being the one shown; the live list, made when missing.</summary>
    public List<Key> KeysOf(Slot slot)
    {
        if (!slot.IsAxis)
        {
            if (!Buttons.TryGetValue(slot.Name, out var keys)) Buttons[slot.Name] = keys = new List<Key>();
            return keys;
        }
        if (!Axes.TryGetValue(slot.Name, out var axis)) Axes[slot.Name] = axis = new AxisBinding();
        return slot.Direction > 0 ? axis.Positive : axis.Negative;
    }

    /// <summary>The key shown for <paramref name="slot"/>; <see cref="Key.None"/> when it has none.</summary>
    public Key PrimaryKey(Slot slot)
    {
        if (!slot.IsAxis) return Buttons.TryGetValue(slot.Name, out var keys) && keys.Count > 0 ? keys[0] : Key.None;
        if (!Axes.TryGetValue(slot.Name, out var axis)) return Key.None;
        var list = slot.Direction > 0 ? axis.Positive : axis.Negative;
        return list.Count > 0 ? list[0] : Key.None;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first key of <paramref name="slot"/> (and of its followers). Where one of
    /// <paramref name="peers"/> had that key first, the two swap: the peer gets the slot's old key, and that peer
    /// is returned. A peer that held the key only as a second key just loses it. Null when nothing was swapped.
    /// </summary>
    public Slot? Rebind(Slot slot, Key key, IEnumerable<Slot> peers)
    {
        if (key == Key.None) throw new ArgumentException("A binding needs a key.", nameof(key));
        var old = PrimaryKey(slot);
        if (old == key) return null;
        Slot? swapped = null;
        var own = new HashSet<Slot>(FollowersOf(slot)) { slot };
        foreach (var peer in peers.Distinct())
        {
            if (own.Contains(peer)) continue;
            var keys = KeysOf(peer);
            if (!keys.Contains(key)) continue;
            if (PrimaryKey(peer) == key && old != Key.None && swapped == null)
            {
                foreach (var s in FollowersOf(peer).Prepend(peer)) Replace(KeysOf(s), key, old);
                swapped = peer;
            }
            else
            {
                foreach (var s in FollowersOf(peer).Prepend(peer)) KeysOf(s).Remove(key);
            }
        }
        foreach (var s in own) Replace(KeysOf(s), old, key);
        return swapped;
    }

    /// <summary>Puts every binding back to the defaults, in place, so whatever reads these bindings sees it at once.</summary>
    public void ResetToDefaults()
    {
        var d = CreateDefault();
        Buttons.Clear();
        foreach (var (name, keys) in d.Buttons) Buttons[name] = keys;
        Axes.Clear();
        foreach (var (name, axis) in d.Axes) Axes[name] = axis;
    }

    /// <summary>Writes the bindings file of <paramref name="dataDirectory"/> atomically; false (and a log line) when it cannot.</summary>
    public bool Save(string? dataDirectory, GameLog log)
    {
        if (dataDirectory == null) return true;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, JsonOptions));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The input bindings could not be written to {path} ({e.Message}).");
            return false;
        }
    }

    private static IEnumerable<Slot> FollowersOf(Slot slot) => Followers.TryGetValue(slot, out var f) ? f : Array.Empty<Slot>();

    /// <summary>Replaces <paramref name="from"/> by <paramref name="to"/> as the first key; without <paramref name="from"/> it is put first.</summary>
    private static void Replace(List<Key> keys, Key from, Key to)
    {
        keys.Remove(to);
        var at = from == Key.None ? -1 : keys.IndexOf(from);
        if (at >= 0) { keys.RemoveAt(at); keys.Insert(at, to); }
        else keys.Insert(0, to);
    }
}
