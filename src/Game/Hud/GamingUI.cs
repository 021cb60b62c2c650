using Islefall.Game.Services;
using Islefall.Platform;

namespace Islefall.Game;

/// <summary>
/// The heads-up display of every match scene. The controllers, the character and the bots drive it; it keeps
/// no game state. Every On operation shows its element only if hidden, every Off hides it only if shown.
/// </summary>
public sealed partial class GamingUI : Component
{
    public static GamingUI? Instance => Instances.Get<GamingUI>();

    /// <summary>Seconds a kill-feed line or a head-shot notice stays.</summary>
    public float seeTime = 2f;

    /// <summary>Seconds a hit-direction mark stays.</summary>
    public float hurtSeeTime = 0.5f;

    // Elements, set by the scene.
    public SceneObject? leaveButton;
    public SceneObject? playerPanel;
    public SceneObject? aim;
    public SceneObject? deathPanel;
    public SceneObject? miniMap;
    public SceneObject? bigMap;
    public SceneObject? pausePanel;
    public SceneObject? inPosion;
    public UiText? waitTime;
    public UiText? waitTimeCount;
    public UiText? killText;
    public UiText? aliveText;
    public UiText? killReport;
    public UiText? poisonText;
    public UiText? paradropText;
    public UiText? bombText;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        Hide(aim);
        Hide(playerPanel);
        Hide(leaveButton);
        Hide(deathPanel);
        Hide(bigMap);
        Hide(pausePanel);
        Hide(inPosion);
        HideWithBackdrop(poisonText);
        HideWithBackdrop(paradropText);
        HideWithBackdrop(bombText);
        Show(waitTime?.SceneObject);
        Show(waitTimeCount?.SceneObject);
        SetReportOff();
    }

    // ----- show/hide pairs -----

    public void SetLeaveButtonOn() => Show(leaveButton);
    public void SetLeaveButtonOff() => Hide(leaveButton);
    public void SetplayerPanelOn() => Show(playerPanel);
    public void SetplayerPanelOff() => Hide(playerPanel);
    public void SetAimOn() => Show(aim);
    public void SetAimOff() => Hide(aim);
    public void SetPosionOn() => Show(inPosion);
    public void SetPosionOff() => Hide(inPosion);

    public void SetBigMapOn()
    {
        Show(bigMap);
        Hide(miniMap);
    }

    public void SetBigMapOff()
    {
        Hide(bigMap);
        Show(miniMap);
    }

    public void SetPausePanelOn()
    {
        if (pausePanel == null || pausePanel.ActiveSelf) return;
        pausePanel.SetActive(true);
        HostReports.Report(HostReports.PauseButton);
    }

    public void SetPausePanelOff() => Hide(pausePanel);

    /// <summary>Shows the results panel (never hides it).</summary>
    public void SetDeathpanel()
    {
        if (deathPanel == null || deathPanel.ActiveSelf) return;
        deathPanel.SetActive(true);
        HostReports.Report(HostReports.MissionCompleteScreen);
    }

    public void SetWaitTimeOff()
    {
        Hide(waitTime?.SceneObject);
        Hide(waitTimeCount?.SceneObject);
    }

    // ----- value setters -----

    public void SetWaitTimeCount(string text)
    {
        if (waitTimeCount != null) waitTimeCount.Text = text;
    }

    public void SetKillText(string text)
    {
        if (killText != null) killText.Text = "<color=#FFFFFF>" + text + "</color>";
    }

    public void SetAliveText(string text)
    {
        if (aliveText != null) aliveText.Text = "<color=#FFFFFF>" + text + "</color>";
    }

    // ----- notices that hide themselves -----
    // Each hide is scheduled again on every call and earlier hides are not cancelled: a notice shown twice
    // within its time is hidden by the first scheduled hide.

    public void SetPoisonTextOn()
    {
        ShowWithBackdrop(poisonText);
        Schedule(nameof(SetPoisonTextOff), 5f);
    }

    public void SetPoisonTextOff() => HideWithBackdrop(poisonText);

    public void SetParadropTextOn()
    {
        ShowWithBackdrop(paradropText);
        Schedule(nameof(SetParadropTextOff), 5f);
    }

    public void SetParadropTextOff() => HideWithBackdrop(paradropText);

    public void SetBombTextOn()
    {
        ShowWithBackdrop(bombText);
        Schedule(nameof(SetBombTextOff), 10f);
    }

    public void SetBombTextOff() => HideWithBackdrop(bombText);

    /// <summary>The kill feed's one line: killer, the localized verb, victim; kill type 1 or 2 marks the local player.</summary>
    public void SetKillReport(string killer, string victim, int killType)
    {
        if (killReport == null) return;
        const string y = "<color=#FFEC8B>", r = "</color><color=Red>", m = "</color><color=#FFEC8B> ", e = " </color>";
        var k = Localization.Translate(Host, LocalizationKeys.KillReport);
        var u = Localization.Translate(Host, LocalizationKeys.KillReportYouStr);
        var line = killType switch
        {
            0 => y + killer + r + k + m + victim + e,
            1 => y + killer + u + r + k + m + victim + e,
            2 => y + killer + r + k + m + victim + u + e,
            _ => null,
        };
        if (line != null) killReport.Text = line;
        Show(killReport.Transform.Parent?.SceneObject);
        Schedule(nameof(SetReportOff), seeTime);
    }

    public void SetReportOff()
    {
        if (killReport == null) return;
        killReport.Text = "";
        Hide(killReport.Transform.Parent?.SceneObject);
    }

    private static void Show(SceneObject? o)
    {
        if (o != null && !o.ActiveSelf) o.SetActive(true);
    }

    private static void Hide(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    private static void ShowWithBackdrop(UiText? text)
    {
        if (text == null) return;
        Show(text.SceneObject);
        Show(text.Transform.Parent?.SceneObject);
    }

    private static void HideWithBackdrop(UiText? text)
    {
        if (text == null) return;
        Hide(text.SceneObject);
        Hide(text.Transform.Parent?.SceneObject);
    }
}
