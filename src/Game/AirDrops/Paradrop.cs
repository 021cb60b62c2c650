using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.AirDrops;

/// <summary>
/// The air-drop crate: it sinks under its canopy to <see cref="moveTo"/>, then swaps the canopy for its
/// landing effect, and bursts into weapons and one prop when an opener reaches it after touchdown.
/// </summary>
public sealed class Paradrop : Component
{
    /// <summary>Child shown while falling.</summary>
    public const int CanopyChild = 0;

    /// <summary>Child shown once landed.</summary>
    public const int LandedChild = 1;

    /// <summary>Descent speed in units per second.</summary>
    public float dropSpeed = 10f;

    /// <summary>Weapons the crate can hold.</summary>
    public Template[] weapons = Array.Empty<Template>();

    /// <summary>Props the crate can hold.</summary>
    public Template[] props = Array.Empty<Template>();

    /// <summary>Item places: all but the last get a weapon, the last gets a prop.</summary>
    public Transform[] weaponsPos = Array.Empty<Transform>();

    /// <summary>The landing point; a crate without one counts as landed at once.</summary>
    public Transform? moveTo;

    /// <summary>The landed state has been entered.</summary>
    public bool particleActive;

    /// <summary>Played once on touchdown through the crate's own audio source.</summary>
    public AudioClip? landSound;

    private bool _opened;

    /// <summary>True while the crate is still on its way down to its landing point.</summary>
    public bool IsDescending => moveTo != null && SceneObject.Exists(moveTo.SceneObject) && Transform.Position != moveTo.Position;

    /// <summary>True once the crate has burst into its items.</summary>
    public bool Opened => _opened;

    protected override void Start()
    {
        var marker = ParadropCanvas.Instance;
        if (marker == null) return;
        marker.SceneObject.SetActive(true);
        marker.target = SceneObject;
    }

    protected override void Update()
    {
        if (IsDescending)
        {
            Transform.Position = MathEx.MoveTowards(Transform.Position, moveTo!.Position, dropSpeed * Time.DeltaTime);
            return;
        }
        if (particleActive) return;
        Land();
    }

    private void Land()
    {
        var children = Transform.ChildCount;
        if (children > CanopyChild) Transform.GetChild(CanopyChild).SceneObject.SetActive(false);
        if (children > LandedChild) Transform.GetChild(LandedChild).SceneObject.SetActive(true);
        particleActive = true;
        var audio = GetComponent<AudioSource>();
        if (audio != null && landSound != null) audio.PlayOneShot(landSound);
    }

    // An opener already standing where the crate comes down never "enters" after touchdown, so a stay opens too.
    protected override void OnTriggerEnter(Collider other) => TryOpen(other);

    protected override void OnTriggerStay(Collider other) => TryOpen(other);

    /// <summary>Opens the crate for <paramref name="other"/> if it is an opener and the crate is down.</summary>
    public bool TryOpen(Collider other)
    {
        if (_opened || IsDescending || !IsOpener(other)) return false;
        Open();
        return true;
    }

    /// <summary>A player, a vehicle with its player aboard, or a ridden horse.</summary>
    public static bool IsOpener(Collider other)
    {
        if (other.SceneObject.Tag == GameTags.Player) return true;
        if (other.GetComponentInParent<TransportationBase>() is { m_Player: not null }) return true;
        return other.GetComponentInParent<HorseControl>() is { _charCon: not null };
    }

    /// <summary>Weapons in every place but the last, a prop in the last; each settles on the ground. The crate goes.</summary>
    public void Open()
    {
        if (_opened) return;
        // In a room the master client decides what comes out, once for everyone.
        if (GetComponent<NetParadropView>() is { Online: true } net)
        {
            net.OpenOnline();
            return;
        }
        _opened = true;
        for (var i = 0; i < weaponsPos.Length; i++)
        {
            var pool = i < weaponsPos.Length - 1 ? weapons : props;
            if (pool.Length == 0 || weaponsPos[i] == null) continue;
            var template = Host.Random.Pick(pool);
            var item = Host.Instantiate(template, weaponsPos[i].Position, template.Rotation);
            item.AddComponent<PlantReset>();
        }
        SceneObject.Destroy(SceneObject);
    }
}
