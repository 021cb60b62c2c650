namespace Islefall.Game.Legacy;

/// <summary>The legacy player, its end panel and the tank it drives, as the state dump shows them.</summary>
public sealed record LegacySnapshot(
    float[] position,
    float hp,
    bool isDeath,
    bool isGround,
    bool inTank,
    bool isDrive,
    int killCount,
    int[] weaponIDs,
    float[] magazines,
    float[] reserves,
    int medical,
    float arHp,
    float heartHP,
    bool inPoison,
    float aimOffsetValue,
    string killerName,
    string endPanelName,
    string endPanelText,
    bool deathPanelShown,
    float? tankHp,
    float? tankBulletCount,
    int tankShellsFired,
    int tankShellHits,
    float[]? lastShellHit);
