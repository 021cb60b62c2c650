using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>
/// A loot box left where someone died: it holds what the dead one carried and bursts into those items when a
/// player touches it.
/// </summary>
public sealed partial class Box : Component
{
    /// <summary>The resource the box is created from.</summary>
    public const string BoxPath = LootPaths.Props + "Box";

    /// <summary>The count stored for an item that carries no ammunition of its own.</summary>
    public const int NoCount = -1;

    /// <summary>Places inside the box: item i appears at entry i.</summary>
    public SceneObject[] Pos = Array.Empty<SceneObject>();

    /// <summary>Online contents: resource paths.</summary>
    public List<string> SaveItem = new();

    /// <summary>Offline contents: templates.</summary>
    public List<Template> SaveItem_Offline = new();

    /// <summary>Online, per item: magazine rounds, or <see cref="NoCount"/>.</summary>
    public List<int> weaponBulletCount = new();

    /// <summary>Online, per item: remaining ammunition, or <see cref="NoCount"/>.</summary>
    public List<int> realUseBullet = new();

    /// <summary>Appends one online item; every peer keeps the same contents.</summary>
    [RPC]
    public void SetPlayerDropItemToBox(int index, string path, int magazine, int remaining)
    {
        if (!MayAdd(path, magazine, remaining)) return;
        SaveItem.Add(path);
        weaponBulletCount.Add(magazine);
        realUseBullet.Add(remaining);
    }

    /// <summary>A dying offline bot puts its weapon in.</summary>
    public void SetAIDropItemToBox(Template item) => SaveItem_Offline.Add(item);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(GameTags.Player)) return;
        var handled = false;
        if (!LocalPlayer(other) && LootNet.Room(Host) is { IsMasterClient: false }) return;
        OpenOnline(ref handled);
        if (handled) return;
        for (var i = 0; i < SaveItem_Offline.Count; i++) Host.Instantiate(SaveItem_Offline[i], PlaceOf(i), Quaternion.Identity);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// Where item <paramref name="i"/> appears. A box with fewer places than items puts the rest at its own
    /// position rather than losing them.
    /// </summary>
    public Vector3 PlaceOf(int i) => i < Pos.Length && SceneObject.Exists(Pos[i]) ? Pos[i].Transform.Position : Transform.Position;

    /// <summary>Online: the master client creates the networked items with their counts; other peers do nothing.</summary>
    partial void OpenOnline(ref bool handled);
}
