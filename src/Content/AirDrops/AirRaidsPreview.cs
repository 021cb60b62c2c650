using System.Numerics;
using Islefall.Content.Match;
using Islefall.Game.AirDrops;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Match;
using Islefall.Platform.Audio;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.AirDrops;

/// <summary>
/// For looking at drops and raids in the real match scene without waiting minutes: with the environment
/// variable <see cref="Variable"/> set to "drop" or "raid", the match counts as landed with its drop or raid
/// clock just short of due, and a camera watches the crate or the raid area. Unset, nothing changes.
/// </summary>
internal sealed class AirRaidsPreview : Component
{
    public const string Variable = "ISLEFALL_AIRRAIDS_PREVIEW";
    public const string DropMode = "drop";
    public const string RaidMode = "raid";

    public string mode = DropMode;

    private OfflineMatchController? _match;
    private Camera? _camera;
    private SceneObject? _crate;
    private int _lastSearch = -1000;

    public static void AttachIfAsked(OfflineMatchController controller)
    {
        var mode = Environment.GetEnvironmentVariable(Variable);
        if (mode != DropMode && mode != RaidMode) return;
        controller.SceneObject.AddComponent<AirRaidsPreview>().mode = mode;
    }

    protected override void Start()
    {
        _match = GetComponent<OfflineMatchController>();
        if (_match == null) return;
        _match.isBegin = true;
        if (mode == DropMode) _match.gameTimer = OfflineMatchController.ParadropInterval - 0.5f;
        else _match.bombTimer = OfflineMatchController.BombStartTime - 1f;
        PlayerCamera.Instance?.SceneObject.SetActive(false);
        var o = Host.CreateObject("PreviewCamera");
        o.Tag = Camera.MainCameraTag;
        _camera = o.AddComponent<Camera>();
        _camera.FieldOfView = 55f;
        _camera.FarClip = 2400f;
        o.AddComponent<AudioListener>();
    }

    protected override void LateUpdate()
    {
        if (_match == null || _camera == null) return;
        if (mode == DropMode) WatchCrate();
        else WatchRaid();
    }

    private void WatchCrate()
    {
        // Looking the crate up walks the whole island: only now and then, while there is none.
        if (!SceneObject.Exists(_crate) && Time.FrameCount - _lastSearch > 30)
        {
            _lastSearch = (int)Time.FrameCount;
            _crate = Host.FindObject(o => o.GetComponent<Paradrop>() != null);
        }
        var crate = _crate;
        if (!SceneObject.Exists(crate)) return;
        var at = crate.Transform.Position + new Vector3(0f, 2f, 0f);
        var eye = at + new Vector3(16f, 3f, -16f);
        _camera!.Transform.SetPositionAndRotation(eye, MathEx.LookRotation(at - eye));
    }

    private void WatchRaid()
    {
        var centre = _match!.CurrentBombCentre;
        if (centre == null) return;
        var ground = centre.Position - new Vector3(0f, OfflineMatchSetup.BombReleaseHeight, 0f);
        var eye = ground + new Vector3(250f, 70f, -250f);
        _camera!.Transform.SetPositionAndRotation(eye, MathEx.LookRotation(ground + new Vector3(0f, 20f, 0f) - eye));
    }
}
