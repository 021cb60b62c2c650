using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>On a controller zone centre: the area it lies in.</summary>
public sealed class ZoneCentreInfo : Component
{
    public int AreaId { get; set; }
}
