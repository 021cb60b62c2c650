/*
 * Switches the HUD's panels, buttons and overlays on and off, mostly as On and Off pairs that pass
 * one element to Show or Hide. The scope, pause and results panels instead read their own active
 * flag first, so their extra work happens only on the change from hidden to shown. For the pause
 * and results panels that work is a report to the native host.
 */
using Islefall.Game.Services;
using Islefall.Platform.Rendering;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

public sealed partial class GamingUI
{
    public void SetLeaveButtonOn() => Show(leaveButton);
    public void SetLeaveButtonOff() => Hide(leaveButton);
    public void SetplayerPanelOn() => Show(playerPanel);
    public void SetplayerPanelOff() => Hide(playerPanel);
    public void SetGliderPanelOn() => Show(gliderPanel);
    public void SetGliderPanelOff() => Hide(gliderPanel);
    public void SetDrivePanelOn() => Show(drivePanel);
    public void SetDrivePanelOff() => Hide(drivePanel);
    public void SetDriveButtonOn() => Show(driveButton);
    public void SetDriveButtonOff() => Hide(driveButton);
    public void SetPickButtonOn() => Show(pickButton);
    public void SetPickButtonOff() => Hide(pickButton);
    public void SetAimOn() => Show(aim);
    public void SetAimOff() => Hide(aim);
    public void SetLookAroundOn() => Show(lookAround);
    public void SetLookAroundOff() => Hide(lookAround);
    public void SetMedicalColdImageOn() => Show(medicalColdIma);
    public void SetMedicalColdImageOff() => Hide(medicalColdIma);
    public void SetTankFireColdOn() => Show(tankFireColdIma);
    public void SetTankFireColdOff() => Hide(tankFireColdIma);
    public void SetTankFireButtonOn() => Show(tankFireButton);
    public void SetTankFireButtonOff() => Hide(tankFireButton);
    public void SetFireColdOn() => Show(fireColdIma);
    public void SetFireColdOff() => Hide(fireColdIma);
    public void SetDangerOn() => Show(dangerous);
    public void SetDangerOff() => Hide(dangerous);
    public void SetPosionOn() => Show(inPosion);
    public void SetPosionOff() => Hide(inPosion);

    /// <summary>Shows the scope overlay of level <paramref name="type"/>; an overlay already shown keeps its image.</summary>
    public void SetAimPanelOn(int type)
    {
        // Changing level takes a SetAimPanelOff first: going straight from type 0 to type 1
        // returns here and leaves image 0 up.
        if (aimPanel == null || aimPanel.ActiveSelf) return;
        var image = aimPanel.GetComponent<UiImage>();
        // A type outside the array, such as -1 or the array's length, still opens the overlay,
        // with whatever texture it had last.
        if (image != null && type >= 0 && type < aimPanelImg.Length) image.Texture = aimPanelImg[type];
        aimPanel.SetActive(true);
    }

    public void SetAimPanelOff() => Hide(aimPanel);

    /// <summary>The full-screen map takes the corner map's place.</summary>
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

    /// <summary>Shows the pause panel and tells the native host the pause button was used.</summary>
    public void SetPausePanelOn()
    {
        // Returning before the report keeps it to one per opening: repeat calls while the panel is
        // up send nothing, and a missing panel sends none either.
        if (pausePanel == null || pausePanel.ActiveSelf) return;
        pausePanel.SetActive(true);
        HostReports.Report(HostReports.PauseButton);
    }

    public void SetPausePanelOff() => Hide(pausePanel);

    /// <summary>Shows the results panel (never hides it) and tells the native host the mission is over.</summary>
    public void SetDeathpanel()
    {
        // Later calls stop here while the panel stays active, so the mission's end is not reported
        // again.
        if (deathPanel == null || deathPanel.ActiveSelf) return;
        deathPanel.SetActive(true);
        HostReports.Report(HostReports.MissionCompleteScreen);
    }

    public void SetWaitTimeOff()
    {
        // The two are separate elements, so each is hidden by its own call.
        Hide(waitTime);
        Hide(waitTimeCount);
    }
}
