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
    /// A name no living bot has, taken at once: one draw from <paramref name="library"/> in the interface language;
    /// when that name is in use, the smallest number from 2 up that makes it free is appended. (No second draw, so
    /// a clash does not shift the game's random sequence.) Empty, and not taken, without a library.
    /// </summary>
    public string Take(NameLibrarySystem? library)
    {
        var name = library?.GetNameBySystemLanguage() ?? "";
        if (name.Length == 0) return "";
        var stem = name;
        for (var n = 2; IsInUse(name); n++) name = stem + n.ToString(CultureInfo.InvariantCulture);
        useNameList.Add(name);
        return name;
    }
}
