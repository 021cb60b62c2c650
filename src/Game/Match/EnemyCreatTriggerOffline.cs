using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>An offline bot-spawn area; the controller keeps the id of the one around its zone centre.</summary>
public partial class EnemyCreatTriggerOffline : Component
{
    /// <summary>Id of this area, unique within the scene.</summary>
    public float triggerID;
}
