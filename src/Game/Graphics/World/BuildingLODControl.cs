using Islefall.Game.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Graphics.World;

/// <summary>
/// Keeps a building's level-of-detail switching off until the local player has landed: before that the
/// building draws its own mesh at every range. With no match controller in the scene it stays off.
/// Only the group on the building's own object is held: its interior, doors and panes keep their short
/// ranges, so from the plane they are not drawn.
/// </summary>
public sealed class BuildingLODControl : Component
{
    public LodGroup? lodGroup;

    private OfflineMatchController? _offline;
    private OnlineMatchController? _online;

    protected override void Start()
    {
        lodGroup ??= SceneObject.GetComponent<LodGroup>();
        if (lodGroup != null) lodGroup.Enabled = false;
        _offline = OfflineMatchController.Instance;
        if (_offline != null) _offline.playerParachuteEvent += SetLODGroupActive;
        _online = OnlineMatchController.Instance;
        if (_online != null) _online.playerParachuteEvent += SetLODGroupActive;
    }

    public void SetLODGroupActive()
    {
        if (lodGroup != null && !lodGroup.IsDestroyed) lodGroup.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (_offline != null) _offline.playerParachuteEvent -= SetLODGroupActive;
        if (_online != null) _online.playerParachuteEvent -= SetLODGroupActive;
    }
}
