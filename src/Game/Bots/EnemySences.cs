using Islefall.Game.Character;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>A sight volume under an offline bot. The bots see through sampled distance and angle; this only forgets the player when it leaves.</summary>
public sealed class EnemySences : Component
{
    public float fieldOfViewAngle = 110f;
    public bool playerInSight;
    public Enemy? enemyScript;
    public SceneObject? player;

    protected override void Start()
    {
        player = SceneObject.FindWithTag(GameTags.Player);
        enemyScript = Transform.Root.SceneObject.GetComponent<Enemy>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player != null && other.SceneObject == player) playerInSight = false;
    }
}
