using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

/// <summary>
/// The shared pool of short effects (blood): any waiting effect is handed out, whatever template it was made
/// from; each returns itself through <see cref="FXDisable"/>.
/// </summary>
public sealed class FXPoolManager : Component
{
    public const string ObjectName = "FXPoolManager";

    /// <summary>Inactive effects, first out first.</summary>
    public List<SceneObject> pools = new();

    public SceneObject? temp;

    public static FXPoolManager? instance
    {
        get
        {
            var pool = Instances.Get<FXPoolManager>();
            return SceneObject.Exists(pool) ? pool : null;
        }
    }

    /// <summary>The current game's pool, created on first use.</summary>
    public static FXPoolManager GetInstance()
    {
        var pool = instance;
        if (pool != null) return pool;
        var o = GameHost.RequireCurrent().CreateObject(ObjectName);
        return o.AddComponent<FXPoolManager>();
    }

    protected override void Awake() => Host.Instances.Set(this);

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>An active effect: the first waiting one, else a new copy of <paramref name="template"/> at the origin.</summary>
    public SceneObject FXInstantiate(Template template)
    {
        while (pools.Count > 0 && !SceneObject.Exists(pools[0])) pools.RemoveAt(0);
        if (pools.Count > 0)
        {
            var o = pools[0];
            pools.RemoveAt(0);
            o.SetActive(true);
            return o;
        }
        return Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Deactivates <paramref name="effect"/> and puts it at the end of the list.</summary>
    public void Disable(SceneObject effect)
    {
        effect.SetActive(false);
        if (!pools.Contains(effect)) pools.Add(effect);
    }
}
