namespace Islefall.Platform.Physics;

/// <summary>The engine's own object layers; the game names the others.</summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Left out of queries that ask for all layers (dead bots stop absorbing shots).</summary>
    public const int IgnoreRaycast = 2;

    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        return names;
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
            if (s_names[i] != null && string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? string.Empty : string.Empty;
}
