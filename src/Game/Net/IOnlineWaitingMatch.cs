namespace Islefall.Game.Net;

/// <summary>What the control receiver asks of the online match controller when the master client calls every peer into the main scene.</summary>
public interface IOnlineWaitingMatch
{
    /// <summary>True while the match waits in the waiting scene.</summary>
    bool isWait { get; }

    void GoToMainScene();
}
