using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Which of the casters inside the light's box can darken something the camera sees: a caster is kept when the
/// volume its shadow sweeps along the light reaches into the camera's view within the shadow distance. Casters
/// behind the camera whose shadow falls away from the view, or off to the side, are not drawn into the map.
/// </summary>
public static class ShadowCasterCulling
{
    /// <summary>Height, over a caster's own top, that its shadow may fall before it reaches a surface.</summary>
    public const float FallMargin = 30f;

    /// <summary>How far along <paramref name="lightDirection"/> (unit, pointing from the light) the shadow of <paramref name="caster"/> is followed.</summary>
    public static float Reach(Bounds caster, Vector3 lightDirection, float maxReach)
    {
        // A surface at most the caster's height plus the margin below its top: the shadow travels that drop
        // divided by the light's steepness.
        var down = MathF.Max(-lightDirection.Y, 0.15f);
        return MathF.Min(maxReach, (caster.Size.Y + FallMargin) / down);
    }

    /// <summary>The box around <paramref name="caster"/> and its shadow, followed <paramref name="reach"/> along the light.</summary>
    public static Bounds Swept(Bounds caster, Vector3 lightDirection, float reach)
    {
        var offset = lightDirection * reach;
        return caster.Encapsulate(new Bounds(caster.Min + offset, caster.Max + offset));
    }

    /// <summary>Whether <paramref name="caster"/>'s shadow can fall inside <paramref name="view"/> (the camera's view cut at the shadow distance).</summary>
    public static bool CastsIntoView(in CullingFrustum view, Bounds caster, Vector3 lightDirection, float maxReach)
        => view.Intersects(Swept(caster, lightDirection, Reach(caster, lightDirection, maxReach)));
}
