using System.Collections;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>A pane of glass that shatters: the whole pane goes, the broken one stays for ten seconds.</summary>
public sealed class glassBreaker : Component
{
    /// <summary>Seconds the shattered pane stays.</summary>
    public const float LingerTime = 10f;

    /// <summary>How far the break sound's source is spatial.</summary>
    public const float BreakSpatialBlend = 0.9f;

    public Template? brokenGlass;
    public AudioClip[] breakSounds = Array.Empty<AudioClip>();

    public void BreakerGlass()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (brokenGlass != null)
        {
            var broken = Host.Instantiate(brokenGlass, Transform.Position, Transform.Rotation);
            broken.Transform.LocalScale = Transform.LocalScale;
            broken.Transform.SetParent(Transform);
        }
        var source = SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = BreakSpatialBlend;
        if (breakSounds.Length > 0) source.PlayOneShot(breakSounds[Host.Random.Range(0, breakSounds.Length - 1)]);
        SceneObject.Destroy(SceneObject, LingerTime);
    }
}
