/*
 * Prepares an offline match's loot in one pass: it fills the controller's item lists, sets the
 * pickup layer's collisions, then adds spawners to the marked loot places. Only car spawners
 * receive their template here.
 */
using Islefall.Game;
using Islefall.Content.Island;
using Islefall.Content.Loot;
using Islefall.Content.Vehicles;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

internal static partial class OfflineMatchSetup
{
    /// <summary>
    /// The loot tables go to the controller and every loot place becomes a spawner of its kind. Ground items
    /// lie on the pickup layer, which only moving things touch.
    /// </summary>
    static partial void EquipLoot(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller)
    {
        CharacterControl.RegisterPickupDump(host);
        controller.WeaponList = LootTables.Expand(host.Resources, LootTables.Weapons);
        controller.PropList = LootTables.Expand(host.Resources, LootTables.Props);
        // These switches act on whole layers, not single items, so any other object put on the
        // pickup layer also loses contact with the fixed world.
        foreach (var fixedLayer in GameLayers.FixedWorld) host.Physics.SetLayersCollide(GameLayers.Pickup, fixedLayer, false);
        host.Physics.SetLayersCollide(GameLayers.Pickup, GameLayers.Pickup, false);
        host.Physics.SetLayersCollide(GameLayers.Pickup, GameLayers.Triggers, false);
        var car = host.Resources.Template(LootTables.CarPath);
        foreach (var place in refs.LootSpawners)
        {
            var point = place.SceneObject.GetComponent<LootSpawnPoint>();
            // A place without a LootSpawnPoint has no kind to read and gets no spawner.
            if (point == null) continue;
            var spawner = place.SceneObject.AddComponent<ItemSpawner>();
            // The cast goes by number, so LootKind and ItemType must keep matching values;
            // renumbering one alone would change what places spawn.
            spawner.itemType = (ItemType)(int)point.Kind;
            if (spawner.itemType != ItemType.car) continue;
            spawner.itemObj = car;
            // The same folder prefix that PlaceVehicle and PlaceFuelCan put before their template
            // names.
            spawner.resourcesPath = VehicleTemplates.Folder;
        }
    }
}
