using System.Numerics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Pools;

/// <summary>On a pooled effect: one second after each enable it goes back to the effect pool.</summary>
public sealed class FXDisable : Component
{
    public const float Lifetime = 1f;

    protected override void OnEnable() => StartRoutine(ReturnLater());

    private System.Collections.IEnumerator ReturnLater()
    {
        yield return Wait.Seconds(Lifetime);
        FXPoolManager.GetInstance().Disable(SceneObject);
    }
}
