using System.Numerics;
using Islefall.Game.Pools;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>
/// Makes a bot's missed shot at the player visible: a bullet hole on the walkable ground at one of the points
/// around the character, taken from the scene's mark pool.
/// </summary>
public sealed class RandomFakeImpact : Component
{
    /// <summary>Points around the character the marks fall under (scene data).</summary>
    public List<Transform> Pos = new();

    /// <summary>The last mark placed.</summary>
    public SceneObject? bulletMark;

    private static readonly LayerMask Ground = LayerMask.Only(GameLayers.Walkable);

    /// <summary>One near-miss mark below a random point, on walkable ground only.</summary>
    public void GetFakePos()
    {
        if (Pos.Count == 0) return;
        var from = Pos[Host.Random.Range(0, Pos.Count - 1)];
        if (from == null || from.SceneObject.IsDestroyed) return;
        if (!Host.Physics.Raycast(from.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, Ground)) return;
        if (Array.IndexOf(WeaponParams.MarklessLayers, hit.SceneObject.Layer) >= 0) return;
        var mark = PoolController._instance?.GetEffect(PoolController.BulletMarkType);
        if (mark == null) return;
        bulletMark = mark;
        mark.SetActive(true);
        mark.Transform.Position = hit.Point;
        mark.GetComponent<AutoRecycleEffect>()?.PlayEffect(-1, hit.Normal);
    }
}
