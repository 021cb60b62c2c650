using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Weapons;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Weapons;

/// <summary>The points around a character under which a bot's missed shots leave their marks.</summary>
public static class NearMissRig
{
    public const string PointName = "NearMissPoint";

    /// <summary>Marks fall on a ring this far from the character: close enough to be seen, never under its feet.</summary>
    public const float Radius = 2.2f;

    /// <summary>Above head height, so the downward ray starts clear of the character and low cover.</summary>
    public const float Height = 2.5f;

    public const int Count = 8;

    public static RandomFakeImpact Attach(SceneObject character)
    {
        var fake = character.AddComponent<RandomFakeImpact>();
        for (var i = 0; i < Count; i++)
        {
            var a = i * MathF.Tau / Count;
            fake.Pos.Add(Shapes.Point(character, PointName, new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius)).Transform);
        }
        return fake;
    }
}
