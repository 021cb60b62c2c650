using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Bots;

/// <summary>
/// A bot's attack targets and the characters that hit it lately: a hit is remembered for
/// <see cref="RememberSeconds"/> (a repeated hit does not lengthen that), and the last attacker is forgotten the
/// same time after it last hit. Entries whose objects are gone or switched off drop out every frame.
/// </summary>
public sealed class CharacterTargetList : Component
{
    /// <summary>Seconds a hit keeps its attacker in mind.</summary>
    public const float RememberSeconds = 3f;

    /// <summary>Candidate targets of the bot.</summary>
    public List<SceneObject> attackTargetList = new();

    /// <summary>Characters that hit the bot during the last <see cref="RememberSeconds"/>.</summary>
    public List<SceneObject> enemyTargetList = new();

    /// <summary>The last character that hit the bot, until <see cref="removeETargerTimer"/> runs out.</summary>
    public SceneObject? enemyTarget;

    /// <summary>The target the bot chose.</summary>
    public SceneObject? attackTarget;

    /// <summary>Seconds left before <see cref="enemyTarget"/> is forgotten.</summary>
    public float removeETargerTimer;

    public void AddAttackTargetList(SceneObject target)
    {
        if (!attackTargetList.Contains(target)) attackTargetList.Add(target);
    }

    public void RemoveAttackTargerList(SceneObject target) => attackTargetList.Remove(target);

    /// <summary>Remembers an attacker; it is let go <see cref="RememberSeconds"/> after this call, even if it hits again meanwhile.</summary>
    public void AddEnemyTargetList(SceneObject target)
    {
        if (!enemyTargetList.Contains(target)) enemyTargetList.Add(target);
        if (SceneObject.ActiveInHierarchy) StartRoutine(Forget(target));
    }

    public void SetEnemyTarget(SceneObject target)
    {
        enemyTarget = target;
        removeETargerTimer = RememberSeconds;
    }

    /// <summary>Drops every target and attacker (a bot's death).</summary>
    public void Clear()
    {
        StopAllRoutines();
        attackTargetList.Clear();
        enemyTargetList.Clear();
        attackTarget = null;
        enemyTarget = null;
    }

    protected override void Update()
    {
        if (enemyTarget != null)
        {
            if (removeETargerTimer <= 0f) enemyTarget = null;
            else removeETargerTimer -= Time.DeltaTime;
        }
        enemyTargetList.RemoveAll(t => !SceneObject.Exists(t) || !t.ActiveInHierarchy);
        if (attackTarget != null && (!SceneObject.Exists(attackTarget) || !attackTarget.ActiveInHierarchy)) attackTarget = null;
    }

    private IEnumerator<object?> Forget(SceneObject target)
    {
        yield return Wait.Seconds(RememberSeconds);
        enemyTargetList.Remove(target);
    }
}
