using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Platform.Input;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Autoplay;

/// <summary>
/// Online the other contestants are players and the room's bots: the pilot fights their copies as it fights
/// offline bots, hunts the nearest other player once armed (the island is large and a room small), and leaves the game a while after the match has ended,
/// so a soak run of several games ends on its own with every game's state written.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Seconds between the end of an online match and the pilot's quit.</summary>
    public const float QuitDelay = 5f;

    /// <summary>Whether the pilot quits the game after an online match (soak runs); off keeps the game open.</summary>
    public bool quitAfterOnlineMatch = true;

    private float _quitAt = -1f;
    private bool _wasOnline;

    /// <summary>Back in the menu from an online match (the room was lost): a soak run's game ends too.</summary>
    private void LeaveAfterALostMatch()
    {
        if (!quitAfterOnlineMatch || !_wasOnline) return;
        if (_quitAt < 0f)
        {
            _quitAt = Time.UnscaledTime + QuitDelay;
            Host.Log.Warn($"autopilot: the online match was left before its end; quitting in {QuitDelay} s");
        }
        if (Time.UnscaledTime >= _quitAt) Host.App.Quit();
    }

    /// <summary>
    /// "Pick" on the first listed item, online only when taking it gains something. An exchange drops the old
    /// piece where the character stands, where it is listed again: tapping on would trade the two for ever,
    /// and online every trade is five calls and a new room item.
    /// </summary>
    private void TapPick(CharacterControl me)
    {
        if (OnlineMatchController.Instance != null && me.pickItemList.Count > 0 && !Gains(me, me.pickItemList[0])) return;
        Tap(InputButtons.Pick);
    }

    private static bool Gains(CharacterControl me, WeaponData w)
    {
        if (!SceneObject.Exists(w)) return false;
        switch (w.weaponName)
        {
            case WeaponData.ArmourName: return w.weaponLevel > me.armourLevelNum;
            case WeaponData.HeartName: return w.weaponLevel > me.heartLevelNum;
            case WeaponData.MedicalName: return true;
            case WeaponData.AimPointName: return me.backpackWeapons.Take(2).Any(g => !string.IsNullOrEmpty(g.weaponName) && g.AimPoint is { ActiveSelf: false });
        }
        if (IsAmmo(w)) return true;
        if (IsGun(w)) return me.backpackWeapons.Take(2).Any(g => string.IsNullOrEmpty(g.weaponName) || g.weaponName == w.weaponName);
        return string.IsNullOrEmpty(me.backpackWeapons[2].weaponName);
    }

    /// <summary>Offline the living bots; online the living copies of the other players and of the room's bots.</summary>
    private IEnumerable<Component> Candidates(CharacterControl me)
    {
        foreach (var bot in BotCensus.For(Host).Active)
            if (bot.hp > 0f && !bot.isWait) yield return bot;
        if (OnlineMatchController.Instance is not { } match) yield break;
        foreach (var o in match.playerObjList)
        {
            if (!SceneObject.Exists(o)) continue;
            if (o.GetComponent<CharacterControl>() is { } c)
            {
                if (c != me && !c.IsMine && LivingPlayer(c)) yield return c;
            }
            else if (o.GetComponent<Bots.Online.AIMotor>() is { } online && LivingBot(online)) yield return online;
        }
    }

    private static bool LivingBot(Bots.Online.AIMotor bot) => bot.HP > 0 && bot.SceneObject.ActiveInHierarchy;

    private static bool LivingPlayer(CharacterControl c) => c.alive && c.health > 0f && c.SceneObject.ActiveInHierarchy;

    private static bool StillATarget(Component t) => SceneObject.Exists(t) && t.SceneObject.ActiveInHierarchy && t switch
    {
        Enemy bot => bot.hp > 0f,
        Bots.Online.AIMotor online => LivingBot(online),
        CharacterControl c => LivingPlayer(c),
        _ => false,
    };

    /// <summary>Online and armed: where the nearest other living player stands (its copy's place).</summary>
    private Vector3? HuntGoal(CharacterControl me)
    {
        if (OnlineMatchController.Instance == null || !Armed(me)) return null;
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var c in Candidates(me))
        {
            if (c is not CharacterControl) continue;
            var d = Flat(c.Transform.Position - me.Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = c.Transform.Position;
            }
        }
        return best;
    }

    /// <summary>Once one contestant is left (this peer's count, which the master keeps), the game quits after a while.</summary>
    private void LeaveAfterTheEnd()
    {
        if (!quitAfterOnlineMatch || OnlineMatchController.Instance is not { } match || match.AliveCount > 1) return;
        if (_quitAt < 0f)
        {
            _quitAt = Time.UnscaledTime + QuitDelay;
            Host.Log.Info($"autopilot: the online match is over (alive {match.AliveCount}); quitting in {QuitDelay} s");
        }
        if (Time.UnscaledTime >= _quitAt) Host.App.Quit();
    }
}
