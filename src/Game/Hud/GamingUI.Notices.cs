using Islefall.Game.Languages;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

// Each hide is scheduled again on every call and earlier hides are not cancelled: a notice shown twice within
// its time is hidden by the first scheduled hide.
public sealed partial class GamingUI
{
    /// <summary>Seconds the zone and air-drop notices stay.</summary>
    public const float NoticeSeconds = 5f;

    /// <summary>Seconds the raid notice stays.</summary>
    public const float BombNoticeSeconds = 10f;

    // Pieces of a kill-feed line.
    private const string FeedOpen = "<color=#FFEC8B>";
    private const string FeedToVerb = "</color><color=Red>";
    private const string FeedToVictim = "</color><color=#FFEC8B> ";
    private const string FeedClose = " </color>";

    public void SetPoisonTextOn()
    {
        ShowWithBackdrop(poisonText);
        Schedule(nameof(SetPoisonTextOff), NoticeSeconds);
    }

    public void SetPoisonTextOff() => HideWithBackdrop(poisonText);

    public void SetParadropTextOn()
    {
        ShowWithBackdrop(paradropText);
        Schedule(nameof(SetParadropTextOff), NoticeSeconds);
    }

    public void SetParadropTextOff() => HideWithBackdrop(paradropText);

    public void SetBombTextOn()
    {
        ShowWithBackdrop(bombText);
        Schedule(nameof(SetBombTextOff), BombNoticeSeconds);
    }

    public void SetBombTextOff() => HideWithBackdrop(bombText);

    /// <summary>The head-shot notice; a call while it shows does nothing.</summary>
    public void SetHeadShotText()
    {
        if (headShot == null || headShot.SceneObject.ActiveSelf) return;
        ShowWithBackdrop(headShot);
        Schedule(nameof(SetHeadShotTextDown), seeTime);
    }

    public void SetHeadShotTextDown() => HideWithBackdrop(headShot);

    public void SetUpHurtOn() => ShowHurt(upHurt, nameof(SetUpHurtOff));
    public void SetUpHurtOff() => Hide(upHurt);
    public void SetDownHurtOn() => ShowHurt(downHurt, nameof(SetDownHurtOff));
    public void SetDownHurtOff() => Hide(downHurt);
    public void SetLeftHurtOn() => ShowHurt(leftHurt, nameof(SetLeftHurtOff));
    public void SetLeftHurtOff() => Hide(leftHurt);
    public void SetRightHurtOn() => ShowHurt(rightHurt, nameof(SetRightHurtOff));
    public void SetRightHurtOff() => Hide(rightHurt);

    /// <summary>
    /// The kill feed's one line: killer, the localized verb, victim. Kill type 1 marks the killer as the local
    /// player, 2 the victim; 0 marks no one; any other type keeps the previous line's text.
    /// </summary>
    public void SetKillReport(string killer, string victim, int killType)
    {
        if (killReport == null) return;
        var k = FeedText(LocalizationKeys.KillReport);
        var u = FeedText(LocalizationKeys.KillReportYouStr);
        var line = killType switch
        {
            0 => FeedOpen + killer + FeedToVerb + k + FeedToVictim + victim + FeedClose,
            1 => FeedOpen + killer + u + FeedToVerb + k + FeedToVictim + victim + FeedClose,
            2 => FeedOpen + killer + FeedToVerb + k + FeedToVictim + victim + u + FeedClose,
            _ => null,
        };
        if (line != null) killReport.Text = line;
        Show(ParentOf(killReport));
        Schedule(nameof(SetReportOff), seeTime);
    }

    public void SetReportOff()
    {
        if (killReport == null) return;
        killReport.Text = "";
        Hide(ParentOf(killReport));
    }

    private void ShowHurt(UiImage? mark, string hide)
    {
        Show(mark);
        Schedule(hide, hurtSeeTime);
    }

    /// <summary>The feed's words come from the localization on the feed's own text.</summary>
    private string FeedText(string key)
    {
        var localization = killReport?.GetComponent<Localization>();
        return localization != null ? localization.GetText(key) : Localization.Translate(Host, key);
    }
}
