using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>On each candidate zone centre: the bot-spawn triggers of the area around it.</summary>
public sealed class DuQuanPos : Component
{
    public EnemyCreatTriggerOffline? enemyCreatTriggerOffline;
}
