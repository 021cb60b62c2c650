using System.Numerics;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>
/// A loot placeholder: a few seconds after it comes to life it turns into one random weapon, one random prop
/// or its own vehicle, and is removed. Waiting areas keep their placeholders as they are.
/// </summary>
public sealed partial class ItemSpawner : Component
{
    /// <summary>Seconds from the first frame to the spawn.</summary>
    public const float SpawnDelay = 5f;

    /// <summary>Build positions of the two waiting scenes, where nothing spawns.</summary>
    public static readonly IReadOnlyList<int> QuietBuildIndexes = new[] { 3, 4 };

    /// <summary>Resource folder of the vehicle template (online).</summary>
    public string resourcesPath = "";

    /// <summary>The vehicle of a <see cref="ItemType.car"/> spawner.</summary>
    public Template? itemObj;

    public ItemType itemType;

    /// <summary>Online only: the extra loot roll is skipped with probability 5/11.</summary>
    public bool reduceCount;

    protected override void Start()
    {
        if (QuietBuildIndexes.Contains(Host.Scenes.Active.BuildIndex)) return;
        Schedule(nameof(SpawnItem), SpawnDelay);
    }

    /// <summary>Creates the loot where the spawner stands and removes the spawner.</summary>
    public void SpawnItem()
    {
        var handled = false;
        SpawnOnline(ref handled);
        if (handled) return;
        var template = Choose();
        if (template != null) Host.Instantiate(template, Transform.Position, Quaternion.Identity);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The offline choice: a random entry of the controller's list, or the vehicle.</summary>
    private Template? Choose()
    {
        if (itemType == ItemType.car) return itemObj;
        var match = OfflineMatchController.Instance;
        if (match == null) return null;
        var list = itemType == ItemType.weapon ? match.WeaponList : match.PropList;
        return list.Count == 0 ? null : list[Host.Random.Range(0, list.Count - 1)];
    }

    /// <summary>Online: the master client creates networked loot; other peers only remove the spawner.</summary>
    partial void SpawnOnline(ref bool handled);
}
