using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.AirDrops;

/// <summary>
/// The older crate: it sinks to <see cref="moveTo"/> as the air-drop crate does and, once down, opens for the
/// older player's trigger volume, a random weapon in every place. The match controllers do not create it.
/// </summary>
public sealed class ParadropOffline : Component
{
    public float dropSpeed = 10f;

    public Template[] weapons = Array.Empty<Template>();

    public Transform[] weaponsPos = Array.Empty<Transform>();

    public Transform? moveTo;

    private bool _opened;

    public bool IsDescending => moveTo != null && SceneObject.Exists(moveTo.SceneObject) && Transform.Position != moveTo.Position;

    public bool Opened => _opened;

    protected override void Update()
    {
        if (IsDescending) Transform.Position = MathEx.MoveTowards(Transform.Position, moveTo!.Position, dropSpeed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other) => TryOpen(other);

    protected override void OnTriggerStay(Collider other) => TryOpen(other);

    /// <summary>Opens for the older player's trigger once the crate is down; true when it opened.</summary>
    public bool TryOpen(Collider other)
    {
        if (_opened || IsDescending || other.SceneObject.Tag != GameTags.PlayerTrigger) return false;
        _opened = true;
        foreach (var place in weaponsPos)
        {
            if (place == null || weapons.Length == 0) continue;
            var template = Host.Random.Pick(weapons);
            Host.Instantiate(template, place.Position, template.Rotation).AddComponent<PlantReset>();
        }
        // Opened once: the crate goes, as the newer one does.
        SceneObject.Destroy(SceneObject);
        return true;
    }
}
