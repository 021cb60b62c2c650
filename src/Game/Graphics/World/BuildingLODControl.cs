using Islefall.Game.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Graphics.World;

/// <summary>
/// Keeps a building's level-of-detail switching off until the local player has landed: before that the
/// building draws its own mesh at every range. With no match controller in the scene it stays off.
/// </summary>
public sealed class BuildingLODControl : Component
{
    public LodGroup? lodGroup;

    private OfflineMatchController? _offline;

    protected override void Start()
    {
        lodGroup ??= SceneObject.GetComponent<LodGroup>();
        if (lodGroup != null) lodGroup.Enabled = false;
        // The online controller raises no landing event yet; only the offline one is subscribed.
        _offline = OfflineMatchController.Instance;
        if (_offline != null) _offline.playerParachuteEvent += SetLODGroupActive;
    }

    public void SetLODGroupActive()
    {
        if (lodGroup != null && !lodGroup.IsDestroyed) lodGroup.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (_offline != null) _offline.playerParachuteEvent -= SetLODGroupActive;
    }
}
