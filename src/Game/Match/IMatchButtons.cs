namespace Islefall.Game.Match;

/// <summary>What the HUD's buttons ask of the running match, offline or online; the running controller registers itself.</summary>
public interface IMatchButtons
{
    void JumpFromPlane();
    void PauseMatch();
    void ResumeMatch();
    void ToggleBigMap();
    void HideBigMap();
    void QuitToMenu();
    void CollectAndReturnToMenu();
    void CollectAndPlayAgain();

    /// <summary>The running controller of the current game, offline or online.</summary>
    public static IMatchButtons? Current => Platform.SceneGraph.Instances.Get<IMatchButtons>();
}
