using System.Collections.Concurrent;

namespace Islefall.Platform.Animation;

/// <summary>
/// Process-wide small integers for bone names, so clips shared by several controllers and rigs address
/// their bones without string lookups while playing.
/// </summary>
public static class BoneIds
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static int s_count;

    /// <summary>How many bone names have an id.</summary>
    public static int Count => Volatile.Read(ref s_count);

    /// <summary>The id of <paramref name="bone"/>, created on first use.</summary>
    public static int Of(string bone)
    {
        if (Ids.TryGetValue(bone, out var id)) return id;
        lock (Gate)
        {
            if (Ids.TryGetValue(bone, out id)) return id;
            id = s_count;
            Ids[bone] = id;
            Volatile.Write(ref s_count, id + 1);
            return id;
        }
    }
}
