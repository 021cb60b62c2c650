using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Maps;
using Islefall.Game.Net;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>How far behind the watched player the spectator camera orbits.</summary>
    public const float SpectatorDistance = 2.9f;

    /// <summary>The player watched after death, or null.</summary>
    public CharacterControl? watchedCharacter;

    private bool Watching => watchedCharacter != null && SceneObject.Exists(watchedCharacter) && watchedCharacter.alive;

    /// <summary>The surviving human players, other than this peer's own.</summary>
    private List<CharacterControl> SpectatorCandidates() => playerObjList
        .Where(SceneObject.Exists)
        .Select(o => o.GetComponent<CharacterControl>())
        .OfType<CharacterControl>()
        .Where(c => c.alive && c != playingCharacter)
        .ToList();

    /// <summary>
    /// Starts or moves the spectator camera: onto the local player's killer when they live, else a random
    /// survivor. With nobody left to watch the results show and the peer leaves the room.
    /// </summary>
    public void SetDeathViewCamera()
    {
        spectating = true;
        var candidates = SpectatorCandidates();
        // The local player counts as the one human the rule leaves: with no other survivor there is nothing to watch.
        if (candidates.Count == 0)
        {
            spectating = false;
            ExitGame();
            return;
        }
        var watched = candidates.FirstOrDefault(c => c.playerName == HurtTargetName) ?? Host.Random.Pick(candidates);
        Watch(watched);
    }

    /// <summary>The fire button cycles through the survivors while spectating.</summary>
    protected override void LateUpdate()
    {
        if (!spectating || !Host.Input.Pressed(InputButtons.Fire)) return;
        var candidates = SpectatorCandidates();
        if (candidates.Count == 0) return;
        var next = candidates[(candidates.IndexOf(watchedCharacter!) + 1) % candidates.Count];
        Watch(next);
    }

    private void Watch(CharacterControl watched)
    {
        watchedCharacter = watched;
        var camera = PlayerCamera.Instance;
        if (camera != null)
        {
            camera.SceneObject.SetActive(true);
            camera.target = watched.Transform;
            camera.distance = SpectatorDistance;
        }
        MiniMapFollow(watched.Transform);
        GamingUI.Instance?.SpectatingPanel?.SetActive(true);
    }

    /// <summary>The spectator panel goes, the results show, and the peer leaves the room.</summary>
    public void ExitGame()
    {
        GamingUI.Instance?.SpectatingPanel?.SetActive(false);
        if (!resultsShown) ShowResults();
        Link?.LeaveAndDisconnect();
    }

    /// <summary>The maps follow another transform (the maps' file).</summary>
    partial void MiniMapFollow(Platform.SceneGraph.Transform target);
}
