/*
 * Supplies glider keys, materials and prices to the base panel, which runs the preview and the
 * buy/use steps; ShowGlider only hands its index to Show.
 */
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Account;

/// <summary>The glider shop: no glider is free.</summary>
public sealed class GliderShopPanel : FallingDeviceShopPanel
{
    public SceneObject? glider;
    public Material[] gliderMats = Array.Empty<Material>();

    protected override SceneObject? Preview => glider;
    protected override Material[] Materials => gliderMats;
    protected override string ChosenKey => ProfileKeys.Glider;
    protected override string UnlockPrefix => ProfileKeys.UnlockGlider;
    protected override string ListKey => AccountRecords.GliderID;
    /// <summary>
    /// Stored under UseGlider after a use or purchase here; the parachute shop stores 0.
    /// </summary>
    protected override int UseGliderValue => 1;

    protected override float Price(int index) => ShopCatalog.GliderPrice(index);

    public void ShowGlider(int MatIndex) => Show(MatIndex);
}
