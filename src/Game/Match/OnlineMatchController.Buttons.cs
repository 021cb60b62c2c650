/*
 * Handles the online match's buttons: pause, big map, and the exits to the menu or another game.
 * The pause pair raises events, sets isPause and switches the panel, while PauseGame and GoOnGame
 * switch the plane and poison sounds. Both map methods reframe the one mapCamera, and the active
 * state of the playerConvas object decides which way the toggle goes. The exits bank first if
 * collecting, then leave the room, then load the next scene.
 */
using Islefall.Game.Account;
using Islefall.Game.Hud;
using Islefall.Game.Maps;
using Islefall.Game.Pools;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    partial void MiniMapFollow(Transform target)
    {
        if (MiniMapCamera.Instance is { } map) map.target = target;
        PlayerConvas.Instance?.SetTarget(target);
    }

    public void PauseGame()
    {
        if (planeAudio != null) planeAudio.Enabled = false;
        if (poisonAudio != null) poisonAudio.Enabled = false;
    }

    public void GoOnGame()
    {
        if (planeAudio != null) planeAudio.Enabled = true;
        if (poisonAudio != null) poisonAudio.Enabled = true;
    }

    /// <summary>The pause panel; time goes on online.</summary>
    public void PauseMatch()
    {
        PlayClick();
        pauseEvent?.Invoke();
        isPause = true;
        GamingUI.Instance?.SetPausePanelOn();
    }

    public void ResumeMatch()
    {
        PlayClick();
        goOnEvent?.Invoke();
        isPause = false;
        GamingUI.Instance?.SetPausePanelOff();
    }

    public void ToggleBigMap()
    {
        // Falls back to the PlayerConvas instance when the field is null; with neither present the
        // pattern fails and the map is opened.
        if ((playerConvas ?? PlayerConvas.Instance?.SceneObject) is { ActiveSelf: true }) HideBigMap();
        else ShowBigMap();
    }

    public void ShowBigMap()
    {
        PlayClick();
        if (MiniMapCamera.Instance is { } map) map.isBigMap = true;
        if (mapCamera != null)
        {
            mapCamera.Transform.Position = OfflineMatchController.BigMapCameraPosition;
            mapCamera.Transform.EulerAngles = OfflineMatchController.BigMapCameraEuler;
            mapCamera.OrthographicSize = OfflineMatchController.BigMapOrthographicSize;
        }
        GamingUI.Instance?.SetBigMapOn();
        (playerConvas ?? PlayerConvas.Instance?.SceneObject)?.SetActive(true);
    }

    public void HideBigMap()
    {
        PlayClick();
        if (MiniMapCamera.Instance is { } map) map.isBigMap = false;
        // Only the size is put back here; the position and angles set by ShowBigMap stay as they
        // are.
        if (mapCamera != null) mapCamera.OrthographicSize = OfflineMatchController.MiniMapOrthographicSize;
        (playerConvas ?? PlayerConvas.Instance?.SceneObject)?.SetActive(false);
        GamingUI.Instance?.SetBigMapOff();
    }

    /// <summary>Leaves the room and goes to the menu without banking anything.</summary>
    public void QuitToMenu()
    {
        PlayClick();
        Leave();
        Host.Scenes.Load(SceneNames.Begin);
    }

    public void CollectAndReturnToMenu()
    {
        PlayClick();
        Bank();
        Leave();
        Host.Scenes.Load(SceneNames.Begin);
    }

    public void CollectAndPlayAgain()
    {
        PlayClick();
        Bank();
        Leave();
        Host.Scenes.Load(SceneNames.Loading);
    }

    /// <summary>
    /// Does nothing when no LinkManager is registered, so the scene load after it still runs.
    /// </summary>
    private void Leave() => Host.Instances.Get<Net.LinkManager>()?.LeaveAndDisconnect();

    /// <summary>Adds the match's money, win and kills to the profile's totals.</summary>
    private void Bank()
    {
        var s = Host.Settings;
        // Spendable and lifetime totals grow by the same amount: with 500 stored and getMoney at
        // 120, Money becomes 620 and AllSource also gains 120.
        s.SetFloat(ProfileKeys.Money, s.GetFloat(ProfileKeys.Money) + getMoney);
        s.SetFloat(ProfileKeys.AllSource, s.GetFloat(ProfileKeys.AllSource) + getMoney);
        // Zeroed once added, like isFirst and killSource below, so a second call banks nothing
        // twice.
        getMoney = 0f;
        var firsts = s.GetFloat(ProfileKeys.FirstCount);
        if (isFirst)
        {
            firsts += 1f;
            isFirst = false;
        }
        // Without a win this writes the stored count back unchanged.
        s.SetFloat(ProfileKeys.FirstCount, firsts);
        s.SetFloat(ProfileKeys.KillSource, s.GetFloat(ProfileKeys.KillSource) + killSource);
        killSource = 0f;
    }

    private static void PlayClick() => AudioClipManager.Instance?.PlayClick();
}
