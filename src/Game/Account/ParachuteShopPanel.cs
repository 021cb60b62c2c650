/*
 * Feeds parachute keys, materials and prices to the base panel, which runs the preview and the
 * purchase. Its one extra step is in Awake, which seeds ownership before OnEnable reads the chosen
 * index and its unlock flag.
 */
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Account;

/// <summary>The parachute shop. The first opening on a device unlocks the free parachutes.</summary>
public sealed class ParachuteShopPanel : FallingDeviceShopPanel
{
    public SceneObject? parachute;
    public Material[] parachuteMats = Array.Empty<Material>();

    protected override SceneObject? Preview => parachute;
    protected override Material[] Materials => parachuteMats;
    protected override string ChosenKey => ProfileKeys.Parachute;
    protected override string UnlockPrefix => ProfileKeys.UnlockParachute;
    protected override string ListKey => AccountRecords.ParachuteID;
    protected override int UseGliderValue => 0;

    protected override float Price(int index) => ShopCatalog.ParachutePrice(index);

    protected override void Awake()
    {
        base.Awake();
        var s = Host.Settings;
        // The presence of flag 0, whatever its value, marks the seeding as done; without this
        // return each Awake would put the choice back to 0.
        if (s.HasKey(ProfileKeys.Indexed(ProfileKeys.UnlockParachute, 0))) return;
        for (var i = 0; i <= ShopCatalog.LastFreeParachute; i++) s.SetInt(ProfileKeys.Indexed(ProfileKeys.UnlockParachute, i), 1);
        s.SetInt(ProfileKeys.Parachute, 0);
    }

    public void ShowParachute(int MatIndex) => Show(MatIndex);
}
