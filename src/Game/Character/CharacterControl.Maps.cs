using System.Numerics;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public sealed partial class CharacterControl
{
    /// <summary>Width and share of the distance of the guide line while outside the next zone.</summary>
    public const float SafeZoneLineScale = 200f, SafeZoneLineLength = 1f;

    /// <summary>Points the map's guide line at the next zone while outside it and collapses it inside.</summary>
    partial void SafeZoneLine()
    {
        var line = MapLine.Instance;
        var zone = SafeArea.Instance;
        if (line == null || zone == null) return;
        var here = Transform.Position;
        var centre = zone.Transform.Position;
        if (Vector3.DistanceSquared(here, centre) > zone.SafeAreaRadiusSqr) line.SetLine(here, centre, SafeZoneLineScale, SafeZoneLineLength);
        else line.SetLine(Vector3.Zero, Vector3.One, 0f, 0f);
    }
}
