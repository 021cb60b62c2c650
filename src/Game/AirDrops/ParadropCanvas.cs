using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.AirDrops;

/// <summary>The air-drop marker: hangs high above the crate it marks, and hides once that crate is gone.</summary>
public sealed class ParadropCanvas : Component
{
    /// <summary>The height the marker stands at.</summary>
    public const float MarkerHeight = 240f;

    public static ParadropCanvas? Instance => Instances.Get<ParadropCanvas>();

    /// <summary>The crate it marks.</summary>
    public SceneObject? target;

    /// <summary>Not read.</summary>
    public float y;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!SceneObject.Exists(target))
        {
            target = null;
            SceneObject.SetActive(false);
            return;
        }
        var p = target.Transform.Position;
        Transform.Position = new Vector3(p.X, MarkerHeight, p.Z);
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);
}
