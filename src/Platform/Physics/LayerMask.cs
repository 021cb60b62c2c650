namespace Islefall.Platform.Physics;

/// <summary>A set of layers, one bit per layer, that a query or a filter accepts.</summary>
public readonly record struct LayerMask(uint Bits)
{
    /// <summary>Every layer except <see cref="Layers.IgnoreRaycast"/>: what a query uses when given no mask.</summary>
    public static LayerMask All => new(~(1u << Layers.IgnoreRaycast));

    /// <summary>Every layer, <see cref="Layers.IgnoreRaycast"/> included.</summary>
    public static LayerMask Everything => new(uint.MaxValue);

    public static LayerMask None => new(0u);

    public static LayerMask Only(params int[] layers)
    {
        var bits = 0u;
        foreach (var l in layers) bits |= Bit(l);
        return new LayerMask(bits);
    }

    /// <summary>The mask of layers named in <paramref name="names"/>; unknown names add nothing.</summary>
    public static LayerMask FromNames(params string[] names)
    {
        var bits = 0u;
        foreach (var n in names) bits |= Bit(Layers.NameToLayer(n));
        return new LayerMask(bits);
    }

    public LayerMask With(int layer) => new(Bits | Bit(layer));

    public LayerMask Without(int layer) => new(Bits & ~Bit(layer));

    public bool Has(int layer) => (Bits & Bit(layer)) != 0;

    private static uint Bit(int layer) => layer is >= 0 and < Layers.Count ? 1u << layer : 0u;
}
