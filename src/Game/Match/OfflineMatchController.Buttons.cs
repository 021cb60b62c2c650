using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Hud;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>Pose of the map camera over the whole island.</summary>
    public static readonly Vector3 BigMapCameraPosition = new(-2306f, 2727f, 2872f);
    public static readonly Vector3 BigMapCameraEuler = new(90f, -90f, 0f);
    public const float BigMapOrthographicSize = 2500f;
    public const float MiniMapOrthographicSize = 200f;

    public void PauseGame()
    {
        if (mainAudio != null) mainAudio.Enabled = false;
        if (planeAudio != null) planeAudio.Enabled = false;
        if (poisonAudio != null) poisonAudio.Enabled = false;
    }

    public void GoOnGame()
    {
        if (mainAudio != null) mainAudio.Enabled = true;
        if (planeAudio != null) planeAudio.Enabled = true;
        if (poisonAudio != null) poisonAudio.Enabled = true;
    }

    public void PauseMatch()
    {
        PlayClick();
        Time.TimeScale = 0f;
        pauseEvent?.Invoke();
        isPause = true;
        GamingUI.Instance?.SetPausePanelOn();
    }

    public void ResumeMatch()
    {
        PlayClick();
        Time.TimeScale = 1f;
        goOnEvent?.Invoke();
        isPause = false;
        GamingUI.Instance?.SetPausePanelOff();
    }

    /// <summary>Leaves for the menu without banking anything.</summary>
    public void QuitToMenu()
    {
        PlayClick();
        Time.TimeScale = 1f;
        Host.Scenes.Load(SceneNames.Begin);
    }

    public void ToggleBigMap()
    {
        if (playerConvas is { ActiveSelf: true }) HideBigMap();
        else ShowBigMap();
    }

    public void ShowBigMap()
    {
        PlayClick();
        SetMapCameraBig(true);
        if (mapCamera != null)
        {
            mapCamera.Transform.Position = BigMapCameraPosition;
            mapCamera.Transform.EulerAngles = BigMapCameraEuler;
            mapCamera.OrthographicSize = BigMapOrthographicSize;
        }
        GamingUI.Instance?.SetBigMapOn();
        playerConvas?.SetActive(true);
    }

    public void HideBigMap()
    {
        PlayClick();
        SetMapCameraBig(false);
        if (mapCamera != null) mapCamera.OrthographicSize = MiniMapOrthographicSize;
        playerConvas?.SetActive(false);
        GamingUI.Instance?.SetBigMapOff();
    }

    /// <summary>Banks the match and returns to the menu.</summary>
    public void CollectAndReturnToMenu()
    {
        Bank();
        Host.Scenes.Load(SceneNames.Begin);
    }

    /// <summary>Banks the match and starts another through the loading scene.</summary>
    public void CollectAndPlayAgain()
    {
        PlayClick();
        Bank();
        Host.Scenes.Load(SceneNames.Loading);
    }

    /// <summary>Adds the match's money, win and kills to the profile's float totals.</summary>
    private void Bank()
    {
        var s = Host.Settings;
        s.SetFloat(ProfileKeys.Money, s.GetFloat(ProfileKeys.Money) + getMoney);
        s.SetFloat(ProfileKeys.AllSource, s.GetFloat(ProfileKeys.AllSource) + getMoney);
        getMoney = 0f;
        var firsts = s.GetFloat(ProfileKeys.FirstCount);
        if (isFirst)
        {
            firsts += 1f;
            isFirst = false;
        }
        s.SetFloat(ProfileKeys.FirstCount, firsts);
        s.SetFloat(ProfileKeys.KillSource, s.GetFloat(ProfileKeys.KillSource) + killSource);
        killSource = 0f;
    }

    /// <summary>Tells the mini-map camera which view it keeps (its own file).</summary>
    partial void SetMapCameraBig(bool big);

    /// <summary>The button click, through the sound bank when there is one (its own file).</summary>
    partial void PlayClick();
}
