/*
 * Reads the chosen index once in Start and puts that material on the renderer found in Awake; a
 * missing renderer or an index outside the array leaves the model unchanged.
 */
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Account;

/// <summary>Dresses its parachute model in the chosen parachute's look.</summary>
public sealed class ParachuteTypeManager : Component
{
    public Material[] parachuteMats = Array.Empty<Material>();
    public MeshRenderer? pMesh;

    protected override void Awake() => pMesh = GetComponent<MeshRenderer>();

    protected override void Start()
    {
        var i = Host.Settings.GetInt(ProfileKeys.Parachute);
        if (pMesh != null && i >= 0 && i < parachuteMats.Length) pMesh.Material = parachuteMats[i];
    }
}
