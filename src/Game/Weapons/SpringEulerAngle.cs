using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>A damped spring on three angles (degrees) that returns to its target.</summary>
public sealed class SpringEulerAngle
{
    public Vector3 value;
    public Vector3 dampValue;
    public float damp;
    public float frequence;

    public SpringEulerAngle(float damp, float frequence)
    {
        this.damp = damp;
        this.frequence = frequence;
    }

    /// <summary>One step of <paramref name="dt"/> seconds toward <paramref name="target"/>.</summary>
    public void Update(float dt, Vector3 target)
    {
        value -= dampValue * dt * frequence;
        var goal = value - target;
        var t = damp * dt;
        dampValue = new Vector3(MathEx.LerpAngle(dampValue.X, goal.X, t), MathEx.LerpAngle(dampValue.Y, goal.Y, t), MathEx.LerpAngle(dampValue.Z, goal.Z, t));
    }

    public void Clear()
    {
        value = Vector3.Zero;
        dampValue = Vector3.Zero;
    }
}
