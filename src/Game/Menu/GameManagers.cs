using Islefall.Game.Account;
using Islefall.Game.Bots;
using Islefall.Game.Languages;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>
/// The game-wide components that every scene relies on (profile, languages, names), created once on an
/// object kept across scenes. Each scene builder calls <see cref="Ensure"/>, so any scene can be started first.
/// </summary>
public static class GameManagers
{
    public const string ObjectName = "GameManagers";

    /// <summary>Creates the managers unless they exist; the profile comes first, the languages read it, the names read both.</summary>
    public static void Ensure(GameHost host)
    {
        if (host.Instances.Get<PlayerPrefsManager>() != null) return;
        var o = host.CreateObject(ObjectName);
        o.AddComponent<PlayerPrefsManager>();
        o.AddComponent<GameLanguageController>();
        o.AddComponent<NameLibrarySystem>();
    }
}
