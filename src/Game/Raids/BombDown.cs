using Islefall.Game;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.AirDrops;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Raids;

/// <summary>
/// A falling bomb: it goes off where it meets the walkable ground, the environment, a character, a bot or a
/// vehicle; anything else (a roof, a wall) it only lands on, and there it stays.
/// </summary>
public sealed class BombDown : Component
{
    /// <summary>Tags of what a bomb goes off on, beside the walkable ground.</summary>
    public static readonly string[] BlastTags = { GameTags.Environment, GameTags.Player, GameTags.Enemy, GameTags.Bike, GameTags.CarDoor };

    /// <summary>A bomb that has fallen this far below the world without meeting anything is let go.</summary>
    public const float LostDepth = -500f;

    /// <summary>How far below the sea a bomb that fell into it sinks before it is let go.</summary>
    public const float SinkDepth = 5f;

    /// <summary>The explosion.</summary>
    public Template? bombPre;

    private bool _exploded;

    /// <summary>True once this bomb has gone off.</summary>
    public bool Exploded => _exploded;

    protected override void Update()
    {
        // The sea has no floor to go off on: a bomb that falls into it is simply gone.
        var sea = OfflineMatchController.Instance?.seaLevel;
        var floor = sea != null && SceneObject.Exists(sea.SceneObject) ? sea.Position.Y - SinkDepth : LostDepth;
        if (Transform.Position.Y < floor) SceneObject.Destroy(SceneObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_exploded || !Sets(collision.SceneObject) && !(collision.Body != null && Sets(collision.Body.SceneObject))) return;
        _exploded = true;
        // Online every peer drops its own bomb; the explosion is the master client's, for the whole room.
        if (bombPre != null && Host.Instances.Get<LinkManager>() is { InRoom: true } link)
        {
            if (link.IsMasterClient) link.InstantiateRoomObject(AirDropPaths.BombPre + bombPre.Name, Transform.Position, Quaternion.Identity);
        }
        else if (bombPre != null) Host.Instantiate(bombPre, Transform.Position, Quaternion.Identity);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Whether meeting <paramref name="other"/> sets a bomb off.</summary>
    public static bool Sets(SceneObject other) => other.Layer == GameLayers.Walkable || Array.IndexOf(BlastTags, other.Tag) >= 0;
}
