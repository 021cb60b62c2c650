using System.Numerics;
using Islefall.Game.Pools;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>
/// Near-miss marks: a bot's missed shot at the player leaves a bullet hole on the ground at one of the points
/// around the player, so the miss is seen. Offline the bot calls it directly; online the player's own copy is
/// told through its shot call.
/// </summary>
public sealed class RandomFakeImpact : Component
{
    /// <summary>Layers whose ground takes no mark.</summary>
    private static readonly int[] Markless = { GameLayers.SoftGround, GameLayers.MarklessGround, GameLayers.MarklessSurface };

    /// <summary>Distance of the made points from the player, when the scene gives none.</summary>
    public const float RingRadius = 1.6f;

    /// <summary>Number of the made points.</summary>
    public const int RingPoints = 8;

    /// <summary>Scene points around the character (made as a ring when the scene has none).</summary>
    public List<Transform> Pos = new();

    /// <summary>The last mark placed.</summary>
    public SceneObject? bulletMark;

    /// <summary>Its own draws, so a mark takes nothing from the match's random sequence.</summary>
    private Platform.Time.Rng _rng = new(0x5EED);

    // On the first frame, so points the scene adds after creating the component are kept.
    protected override void Start()
    {
        if (Pos.Count > 0) return;
        for (var i = 0; i < RingPoints; i++)
        {
            var a = i * MathF.Tau / RingPoints;
            var p = Host.CreateObject("FakeImpactPos" + i, Transform);
            p.Transform.LocalPosition = new Vector3(MathF.Sin(a) * RingRadius, 1f, MathF.Cos(a) * RingRadius);
            Pos.Add(p.Transform);
        }
    }

    /// <summary>One mark under a random point, on walkable ground that takes marks.</summary>
    public void GetFakePos()
    {
        if (Pos.Count == 0) return;
        var from = Pos[_rng.Range(0, Pos.Count - 1)];
        if (!SceneObject.Exists(from.SceneObject) || !Host.Physics.Raycast(from.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, LayerMask.Only(GameLayers.Walkable))) return;
        if (Markless.Contains(hit.SceneObject.Layer)) return;
        var mark = PoolController._instance?.GetEffect(PoolController.BulletMarkType);
        if (mark == null) return;
        bulletMark = mark;
        mark.SetActive(true);
        mark.Transform.Position = hit.Point;
        mark.GetComponent<AutoRecycleEffect>()?.PlayEffect(-1, hit.Normal);
    }
}
