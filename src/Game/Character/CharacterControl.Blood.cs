using System.Numerics;
using Islefall.Game.Pools;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>The character's own blood comes from the shared effect pool.</summary>
    partial void SpawnBlood(Vector3 position, Quaternion rotation)
    {
        if (bloodFX == null) return;
        var fx = FXPoolManager.GetInstance().FXInstantiate(bloodFX);
        fx.Transform.SetPositionAndRotation(position, rotation);
    }
}
