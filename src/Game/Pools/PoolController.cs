using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

/// <summary>
/// The scene's mark pool: melee marks (type 0), bullet holes (type 1) and shells (type 2). Marks hand
/// themselves back through <see cref="AutoRecycleEffect"/>, so a match never destroys one.
/// </summary>
public sealed class PoolController : Component
{
    public const int MeleeMarkType = 0, BulletMarkType = 1, BulletShellType = 2;

    /// <summary>The scene's pool.</summary>
    public static PoolController? _instance
    {
        get
        {
            var pool = Instances.Get<PoolController>();
            return SceneObject.Exists(pool) ? pool : null;
        }
    }

    public Template? meleeMarkObj;
    public List<SceneObject> meleeMarkPool = new();
    public Template? bulletMarkObj;
    public List<SceneObject> bulletMarkPool = new();
    public Template? bulletShell;
    public List<SceneObject> bulletShellPool = new();

    /// <summary>The template and list of the last request; an unknown type reuses them.</summary>
    public Template? curEffect;
    public List<SceneObject>? curPool;

    /// <summary>The object handed out last.</summary>
    public SceneObject? returnEffect;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        meleeMarkPool = new List<SceneObject>();
        bulletMarkPool = new List<SceneObject>();
        bulletShellPool = new List<SceneObject>();
    }

    protected override void Start() => meleeMarkPool.Clear();

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>An inactive mark of <paramref name="type"/> (a new one when none waits); the caller activates and places it.</summary>
    public SceneObject? GetEffect(int type)
    {
        switch (type)
        {
            case MeleeMarkType: Select(meleeMarkObj, meleeMarkPool); break;
            case BulletMarkType: Select(bulletMarkObj, bulletMarkPool); break;
            case BulletShellType: Select(bulletShell, bulletShellPool); break;
        }
        var pool = curPool;
        if (pool == null) return null;
        // Marks parented elsewhere may have gone with their parent; those are dropped, not handed out.
        while (pool.Count > 0 && !SceneObject.Exists(pool[0])) pool.RemoveAt(0);
        if (pool.Count > 0)
        {
            returnEffect = pool[0];
            pool.RemoveAt(0);
        }
        else if (curEffect != null)
        {
            returnEffect = Host.Instantiate(curEffect, Transform.Position, curEffect.Rotation, Transform);
        }
        else
        {
            return null;
        }
        return returnEffect;
    }

    /// <summary>Deactivates <paramref name="effect"/> and puts it at the end of the list of <paramref name="type"/>.</summary>
    public void RecycleEffect(int type, SceneObject effect)
    {
        var pool = type switch
        {
            MeleeMarkType => meleeMarkPool,
            BulletMarkType => bulletMarkPool,
            BulletShellType => bulletShellPool,
            _ => curPool,
        };
        if (pool != null && !pool.Contains(effect)) pool.Add(effect);
        effect.SetActive(false);
    }

    /// <summary>Objects waiting in the list of <paramref name="type"/>.</summary>
    public int Waiting(int type) => type switch
    {
        MeleeMarkType => meleeMarkPool.Count,
        BulletMarkType => bulletMarkPool.Count,
        BulletShellType => bulletShellPool.Count,
        _ => curPool?.Count ?? 0,
    };

    private void Select(Template? template, List<SceneObject> pool)
    {
        curEffect = template;
        curPool = pool;
    }
}
