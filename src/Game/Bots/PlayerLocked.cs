using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// On the offline player's character: the bots that currently hold the player, capped at
/// <see cref="maxLockByEnemy"/>. Bots join and leave only by the messages "AddLockedEnemy" and
/// "RemoveLockedEnemy"; a bot asking while the list is full is sent away with "SetEscapePath".
/// </summary>
public sealed class PlayerLocked : Component
{
    /// <summary>How many bots fight the player at once when the scene sets nothing.</summary>
    public const int DefaultMaxLock = 3;

    public static PlayerLocked? instance => Instances.Get<PlayerLocked>();

    /// <summary>Every object tagged "Enemy" on the first frame.</summary>
    public List<SceneObject> Enemys = new();

    /// <summary>Number of bots in <see cref="LockedEnemys"/>.</summary>
    public int LockedByEnemy;

    /// <summary>Cap on the lock list (scene).</summary>
    public int maxLockByEnemy = DefaultMaxLock;

    /// <summary>The bots holding the player, in order of admission.</summary>
    public List<SceneObject> LockedEnemys = new();

    protected override void Awake() => Host.Instances.Set(this);

    protected override void Start() => Enemys = SceneObject.FindAllWithTag(GameTags.Enemy);

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>Admits <paramref name="bot"/> unless the list is full (then it is told to flee) or it is in already.</summary>
    public void AddLockedEnemy(SceneObject bot)
    {
        var enemy = bot.GetComponent<Enemy>();
        if (LockedEnemys.Count >= maxLockByEnemy && enemy?.m_state != EnemyState.Escape)
        {
            bot.SendMessage(BotNames.SetEscapePath);
            return;
        }
        if (LockedEnemys.Contains(bot)) return;
        LockedEnemys.Add(bot);
        if (enemy != null) enemy.isSendMsg = true;
        LockedByEnemy++;
    }

    public void RemoveLockedEnemy(SceneObject bot)
    {
        if (LockedEnemys.Count == 0 || !LockedEnemys.Remove(bot)) return;
        var enemy = bot.GetComponent<Enemy>();
        if (enemy != null) enemy.isSendMsg = false;
        LockedByEnemy--;
    }

    public void RemoveEnemy(SceneObject bot) => Enemys.Remove(bot);
}
