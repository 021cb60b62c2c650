/*
 * Builds a still of a lost match's end: the managers, backdrop and HUD come first, then sample
 * values, and last the figures of one offline MatchResult.
 */
using Islefall.Content.Menu;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Menu;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Hud;

/// <summary>The results panel of a lost match (place 37, two kills) over the HUD.</summary>
[SceneBuilder(PreviewNames.Results)]
internal static class HudResultsPreviewScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        GameManagers.Ensure(host);
        Backdrop.Build(host);
        var ui = HudBuilder.Build(host);
        HudSamples.Fill(ui);
        host.Settings.SetString(ProfileKeys.PlayerName, "Rowan");
        // Place, kills, scores, total and reward are all read from this one result, so changing
        // its arguments keeps the panel's figures consistent.
        var result = MatchResult.Offline(37f, 1, 2);
        ui.EndPlayerName("Kestrel");
        ui.DaPaiMing(result.Place);
        ui.XiaoPaiMing(result.Place);
        ui.PaiMingDeFen(result.PlaceScore);
        ui.JiShaShu(result.Kills);
        ui.JiShaDeFen(result.KillScore);
        // The invariant culture keeps the total's text the same whatever the machine's locale.
        ui.ZongDeFen(result.Total.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ui.JiangLi(result.Reward);
        ui.SetDeathpanel();
    }
}
