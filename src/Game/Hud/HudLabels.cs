/*
 * Names the HUD's caption keys as constants and pairs them with built-in English wording in one
 * dictionary. HudCaption.Translate asks the language tables first and turns to English only when
 * the answer equals the key itself, so a key missing from both shows up on screen as its raw text.
 * A new caption therefore needs a constant and an English entry as well as its table rows.
 */
using Islefall.Game.Match;

namespace Islefall.Game.Hud;

/// <summary>
/// Translation keys of the HUD's captions, each with the English text shown when no table answers (a scene
/// started without the language tables still reads). Every key exists in each language table.
/// </summary>
public static class HudLabels
{
    /// <summary>
    /// The value, not the constant's name, is what the tables are searched for; changing "HudAlive"
    /// here alone would lose its translations and leave the English "ALIVE". Lookup in English is
    /// ordinal, so case matters.
    /// </summary>
    public const string Alive = "HudAlive";
    public const string Kills = "HudKills";
    public const string Waiting = "HudWaiting";
    public const string Paused = "HudPaused";
    public const string Resume = "HudResume";
    public const string QuitToMenu = "HudQuitToMenu";
    public const string Shadows = "HudShadows";
    public const string Results = "HudResults";
    public const string Place = "HudPlace";
    /// <summary>
    /// Kept apart from Kills, so a language can word the two differently; in English they are
    /// "Kills" and "KILLS".
    /// </summary>
    public const string KillsScored = "HudKillsScored";
    public const string Total = "HudTotal";
    public const string Reward = "HudReward";
    public const string CollectAndMenu = "HudCollectAndMenu";
    public const string PlayAgain = "HudPlayAgain";
    public const string Jump = "HudJump";
    public const string Crouch = "HudCrouch";
    public const string Reload = "HudReload";
    public const string Fire = "HudFire";
    public const string Aim = "HudAim";
    public const string Heal = "HudHeal";
    public const string Pick = "HudPick";
    /// <summary>
    /// Reads "Get in" in English, the counterpart of GetOut.
    /// </summary>
    public const string Drive = "HudDrive";
    public const string GetOut = "HudGetOut";
    public const string Door = "HudDoor";
    public const string Look = "HudLook";
    public const string Map = "HudMap";
    public const string Pause = "HudPause";
    public const string AutoRun = "HudAutoRun";
    public const string AutoFire = "HudAutoFire";
    public const string Gallop = "HudGallop";
    /// <summary>
    /// Long captions shrink when HudCaption has a FitWidth: the 39 English characters count as 23.4
    /// ems, so size 20 needs 468 units, and a width of 400 gives about 17.1.
    /// </summary>
    public const string ZoneNotice = "HudZoneNotice";
    public const string DropNotice = "HudDropNotice";
    public const string RaidNotice = "HudRaidNotice";
    public const string HeadShot = "HudHeadShot";
    public const string Danger = "HudDanger";
    public const string InPoison = "HudInPoison";
    public const string Spectating = "HudSpectating";
    /// <summary>
    /// The English sentence spells out A and D itself; HudCaption.Compose adds a bound key only in
    /// brackets after the caption.
    /// </summary>
    public const string GliderHint = "HudGliderHint";
    public const string Close = "HudClose";

    /// <summary>Every key with its English text.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Alive] = "ALIVE",
        [Kills] = "KILLS",
        [Waiting] = "MATCH STARTS IN",
        [Paused] = "PAUSED",
        [Resume] = "Resume",
        [QuitToMenu] = "Quit to menu",
        [Shadows] = "Shadows",
        [Results] = "MATCH RESULTS",
        [Place] = "Place",
        [KillsScored] = "Kills",
        [Total] = "Total score",
        [Reward] = "Reward",
        [CollectAndMenu] = "Collect and leave",
        [PlayAgain] = "Play again",
        [Jump] = "Jump",
        [Crouch] = "Crouch",
        [Reload] = "Reload",
        [Fire] = "Fire",
        [Aim] = "Aim",
        [Heal] = "Heal",
        [Pick] = "Pick up",
        [Drive] = "Get in",
        [GetOut] = "Get out",
        [Door] = "Kick a door open",
        [Look] = "Look",
        [Map] = "Map",
        [Pause] = "Pause",
        [AutoRun] = "Auto run",
        [AutoFire] = "Auto fire",
        [Gallop] = "Gallop",
        [ZoneNotice] = "The safe zone is shrinking. Get inside!",
        [DropNotice] = "An air drop is coming down!",
        [RaidNotice] = "Bombing raid! Leave the red area!",
        [HeadShot] = "HEADSHOT",
        [Danger] = "Vehicle badly damaged!",
        [InPoison] = "IN THE POISON",
        [Spectating] = "SPECTATING",
        [GliderHint] = "Steer with A and D",
        [Close] = "Close",
    };
}
