/*
 * Checks the guide line on the map while a landed character is in the scene: it should run from
 * the player to the centre of the next zone, and lose its width when the player already stands
 * inside that zone. Setup builds the character, the line and the zone marker, and a test then
 * steps the host so that the frame's update sets the line. A last case leaves the marker out and
 * expects the line to stay untouched.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Game.Tests.Character;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Maps;

public class GuideLineTests
{
    /// <summary>A landed character, the map's guide line and a next-zone marker of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    private static (CharacterFixture Fixture, MapLine Line) Setup(Vector3 centre, float radius)
    {
        var f = new CharacterFixture(walls: false);
        var line = f.Host.CreateObject("MapLine");
        line.AddComponent<MeshRenderer>();
        var mapLine = line.AddComponent<MapLine>();
        var marker = f.Host.CreateObject("SafeArea");
        marker.Transform.Position = centre;
        var area = marker.AddComponent<SafeArea>();
        area.centerPoint = new SceneObject("CenterPoint", marker.Transform).Transform;
        var edge = new SceneObject("EdgePoint", marker.Transform);
        // The radius is given only as the distance between the two child points, so the edge lies
        // that far along x from the marker.
        edge.Transform.LocalPosition = new Vector3(radius, 0f, 0f);
        area.edgePoint = edge.Transform;
        f.Land();
        return (f, mapLine);
    }

    [Theory]
    [InlineData(300f, 0f, 100f)]
    [InlineData(-120f, 260f, 40f)]
    public void Outside_the_next_zone_the_line_runs_from_the_player_to_its_centre(float cx, float cz, float radius)
    {
        var centre = new Vector3(cx, 0f, cz);
        var (f, line) = Setup(centre, radius);
        using var _ = f;
        f.Host.Step();
        Assert.True(Vector2.Distance(new Vector2(f.Position.X, f.Position.Z), new Vector2(line.startPos.X, line.startPos.Z)) < 1e-3f);
        Assert.Equal(centre, line.endPos);
        Assert.Equal(0.05f * CharacterControl.SafeZoneLineScale, line.Transform.LocalScale.X, 3);
        // The player stands close to the origin, so the centre's own distance serves as the
        // length: (−120, 260) gives about 286.4 and a z scale of about 28.6.
        var length = MathF.Sqrt(cx * cx + cz * cz);
        Assert.Equal(0.05f * 2f * length, line.Transform.LocalScale.Z, 1);
    }

    [Fact]
    public void Inside_the_next_zone_the_line_collapses_and_comes_back_on_leaving()
    {
        var (f, line) = Setup(new Vector3(0f, 0f, 30f), 80f);
        using var _ = f;
        f.Host.Step();
        Assert.Equal(Vector3.Zero, line.startPos);
        Assert.Equal(Vector3.One, line.endPos);
        Assert.Equal(0f, line.Transform.LocalScale.X);

        // Both child points move with the marker, so the radius stays 80 and a player 400 away is
        // now outside.
        SafeArea.Instance!.Transform.Position = new Vector3(0f, 0f, 400f);
        f.Host.Step();
        Assert.Equal(new Vector3(0f, 0f, 400f), line.endPos);
        Assert.True(line.Transform.LocalScale.X > 0f);
    }

    [Fact]
    public void Without_a_marker_the_line_is_left_alone()
    {
        using var f = new CharacterFixture(walls: false);
        var line = f.Host.CreateObject("MapLine").AddComponent<MapLine>();
        f.Land();
        f.Host.Step(2);
        Assert.False(line.isMove);
        // A collapsed line ends at one as well, so this check needs the isMove check beside it.
        Assert.Equal(Vector3.One, line.endPos);
    }
}
