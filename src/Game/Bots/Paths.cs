using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>One area's bot path points: every descendant of its object, collected at creation in hierarchy order.</summary>
public sealed class Paths : Component
{
    public static Paths? Instance => Instances.Get<Paths>();

    /// <summary>The area's online trigger, when the scene has one (scene).</summary>
    public Component? enemyCreatTrigger;

    /// <summary>The zone number when no online trigger supplies one (scene).</summary>
    public int triggerID;

    public List<SceneObject> m_Paths = new();

    protected override void Awake()
    {
        Host.Instances.Set(this);
        m_Paths = Transform.Descendants().Select(t => t.SceneObject).ToList();
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);
}
