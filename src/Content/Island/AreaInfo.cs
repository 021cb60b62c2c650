using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>On an area's trigger object: the area's id (the zone number of its bot paths) and name.</summary>
public sealed class AreaInfo : Component
{
    public int AreaId { get; set; }

    public string AreaName { get; set; } = "";
}
