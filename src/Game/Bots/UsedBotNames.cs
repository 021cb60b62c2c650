using System.Globalization;
using Islefall.Platform.Core;

namespace Islefall.Game.Bots;

/// <summary>
/// The names of the bots alive now, one game's list, so that no two living bots share a name. A bot takes its
/// name here when it comes out and releases it at its death. Online every peer keeps the room's list the same
/// way (the owner's set-up call adds the name on every peer, the death call releases it); <see cref="Share"/>
/// lets that list be the one the room's receiver holds.
/// </summary>
public sealed class UsedBotNames
{
    /// <summary>Draws from the name library before a taken name is made unique with a number.</summary>
    public const int MaxDraws = 8;

    /// <summary>The names in use.</summary>
    public List<string> useNameList { get; private set; } = new();

    /// <summary>The list of <paramref name="host"/>, made on first use.</summary>
    public static UsedBotNames For(GameHost host)
    {
        var names = host.Instances.Get<UsedBotNames>();
        if (names != null) return names;
        names = new UsedBotNames();
        host.Instances.Set(names);
        return names;
    }

    /// <summary>Keeps the names in <paramref name="shared"/> from now on, with the names already in use.</summary>
    public void Share(List<string> shared)
    {
        if (ReferenceEquals(shared, useNameList)) return;
        foreach (var n in useNameList) if (!shared.Contains(n)) shared.Add(n);
        useNameList = shared;
    }

    public bool IsInUse(string name) => useNameList.Contains(name);

    /// <summary>Marks a name as taken (a bot set up elsewhere); a name already taken is not added twice.</summary>
    public void Add(string name)
    {
        if (name.Length > 0 && !useNameList.Contains(name)) useNameList.Add(name);
    }

    /// <summary>Frees a name (its bot died or left).</summary>
    public void Release(string name) => useNameList.Remove(name);

    /// <summary>
    /// A name no living bot has, taken at once: drawn from <paramref name="library"/> in the interface language,
    /// again while the draw is in use; after <see cref="MaxDraws"/> draws the last one gets the smallest number
    /// from 2 up that makes it free. Empty (and not taken) without a library.
    /// </summary>
    public string Take(NameLibrarySystem? library)
    {
        if (library == null) return "";
        var name = "";
        for (var i = 0; i < MaxDraws; i++)
        {
            name = library.GetNameBySystemLanguage();
            if (name.Length == 0) return "";
            if (!IsInUse(name))
            {
                useNameList.Add(name);
                return name;
            }
        }
        var stem = name;
        for (var n = 2; ; n++)
        {
            name = stem + n.ToString(CultureInfo.InvariantCulture);
            if (IsInUse(name)) continue;
            useNameList.Add(name);
            return name;
        }
    }
}
