using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>The visible projectile a firearm ejects: a trail while not scoped, gone on contact or out of range.</summary>
public sealed class ProjectileScript : Component
{
    public const float CheckInterval = 0.1f;
    public const float TrailLinger = 1f;

    public Template? projectileParticle;
    public SceneObject? projectileParticleCreate;
    public Vector3 oriPoint;
    public float maxDistance = ComPonentControl.ProjectileRange;

    /// <summary>Arms the projectile; no trail when <paramref name="particlesOff"/> (looking through a scope).</summary>
    public void SetOriPoint(Vector3 origin, float distance, bool particlesOff)
    {
        oriPoint = origin;
        maxDistance = distance;
        if (!particlesOff && projectileParticle != null)
            projectileParticleCreate = Host.Instantiate(projectileParticle, Transform.Position, Transform.Rotation, Transform);
        ScheduleRepeating(nameof(UpdateActive), 0f, CheckInterval);
    }

    public void UpdateActive()
    {
        if (Vector3.Distance(Transform.Position, oriPoint) > maxDistance) SceneObject.Destroy(SceneObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (projectileParticleCreate != null)
        {
            projectileParticleCreate.Transform.SetParent(null);
            SceneObject.Destroy(projectileParticleCreate, TrailLinger);
        }
        SceneObject.Destroy(SceneObject);
    }
}
