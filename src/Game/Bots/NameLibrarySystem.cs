using System.Globalization;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// Plausible player names for bots, invented kill reports and the first nickname, in the interface language.
/// Each library keeps an active pool of names drawn at random; a name handed out leaves its pool, and the
/// pools are refilled once few names are left.
/// </summary>
public sealed class NameLibrarySystem : Component
{
    public const string ChinaLibraryPath = "ChinaNameLibrary.txt";
    public const string EnglishLibraryPath = "EnglishNameLibrary.txt";
    public const string KoreaLibraryPath = "KoreaNameLibrary.txt";
    public const string JapanLibraryPath = "JapanNameLibrary.txt";

    /// <summary>Size of each active pool after a fill.</summary>
    public const int ActivePoolSize = 50;

    /// <summary>A draw that finds this many names or fewer left refills the pools first.</summary>
    public const int RefillThreshold = 5;

    /// <summary>A drawn name equal to the player's own gets a number below this appended.</summary>
    public const int OwnNameSuffixLimit = 50;

    /// <summary>How many refills <see cref="GetName"/> tries when every pooled name is in use.</summary>
    public const int UnusedNameAttempts = 3;

    public string chinaNameLibrary = "";
    public string englishNameLibrary = "";
    public string koreaNameLibrary = "";
    public string jaPanNameLibrary = "";

    public int nameActiveCount = ActivePoolSize;
    public int nameLibraryMaxCount = 3000;
    public LanHomeType lanHomeType;

    public List<string> chinaNameActiveList = new();
    public List<string> englishNameActiveList = new();
    public List<string> koreaNameActiveList = new();
    public List<string> jaPanNameActiveList = new();
    public List<int> usedIndexList = new();

    /// <summary>The names already taken by living bots (the game's <see cref="UsedBotNames"/> unless set).</summary>
    public Func<IReadOnlyCollection<string>>? useNameList;

    private string[][] _lines = Array.Empty<string[]>();

    public static NameLibrarySystem? Instance => Instances.Get<NameLibrarySystem>();

    protected override void Awake()
    {
        Host.Instances.Set(this);
        lanHomeType = Host.App.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            ? LanHomeType.China
            : LanHomeType.English;
        if (chinaNameLibrary.Length == 0) chinaNameLibrary = LoadLibrary(ChinaLibraryPath);
        if (englishNameLibrary.Length == 0) englishNameLibrary = LoadLibrary(EnglishLibraryPath);
        if (koreaNameLibrary.Length == 0) koreaNameLibrary = LoadLibrary(KoreaLibraryPath);
        if (jaPanNameLibrary.Length == 0) jaPanNameLibrary = LoadLibrary(JapanLibraryPath);
        InitActiveNameList();
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>
    /// Fills each pool with <see cref="nameActiveCount"/> names. One draw of a line number serves all four
    /// libraries (a library shorter than the draw gives its last line); a line number is drawn at most once
    /// per fill, so a pool never holds the same line twice.
    /// </summary>
    public void InitActiveNameList()
    {
        _lines = new[] { Split(chinaNameLibrary), Split(englishNameLibrary), Split(koreaNameLibrary), Split(jaPanNameLibrary) };
        var pools = Pools();
        var span = Math.Max(1, nameLibraryMaxCount);
        var drawn = new HashSet<int>();
        for (var n = 0; n < nameActiveCount; n++)
        {
            var d = Host.Random.Range(0, span - 1);
            if (drawn.Count < span) while (!drawn.Add(d)) d = Host.Random.Range(0, span - 1);
            for (var lib = 0; lib < pools.Length; lib++)
            {
                var lines = _lines[lib];
                if (lines.Length == 0) continue;
                pools[lib].Add(lines[Math.Min(d, lines.Length - 1)]);
            }
        }
    }

    /// <summary>Empties the four pools.</summary>
    public void Release()
    {
        foreach (var pool in Pools()) pool.Clear();
    }

    /// <summary>A name from the pool of the interface language; never the player's own name as it stands.</summary>
    public string GetNameBySystemLanguage()
    {
        var language = Host.Settings.GetString(ProfileKeys.LanguageType, ProfileKeys.DefaultLanguage);
        if (nameActiveCount <= RefillThreshold) Refill();
        var pool = language switch
        {
            LanguageNames.Chinese => chinaNameActiveList,
            LanguageNames.Japanese => jaPanNameActiveList,
            _ => englishNameActiveList,
        };
        if (pool.Count == 0) return "";
        var index = GetUnUsedIndex(Math.Min(nameActiveCount, pool.Count));
        var name = pool[index];
        pool.RemoveAt(index);
        nameActiveCount--;
        if (name == Host.Settings.GetString(ProfileKeys.PlayerName))
            name += Host.Random.Range(0, OwnNameSuffixLimit - 1).ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>A name of library <paramref name="language"/> (a <see cref="NameLanguage"/> value) that no one in the room uses; empty for another value.</summary>
    public string GetName(int language)
    {
        if (language < 0 || language > (int)NameLanguage.Japan) return "";
        var pool = Pools()[language];
        for (var attempt = 0; attempt < UnusedNameAttempts; attempt++)
        {
            var name = GetUnUsedName(pool);
            if (name != null) return name;
            pool.Clear();
            InitActiveNameList();
        }
        // Every pooled name is taken even after refills: hand out one anyway rather than loop for ever.
        return pool.Count > 0 ? pool[0] : "";
    }

    /// <summary>An index in the pool that has not been excluded.</summary>
    public int GetUnUsedIndex() => GetUnUsedIndex(nameActiveCount);

    private int GetUnUsedIndex(int count)
    {
        if (count <= 0) return 0;
        if (usedIndexList.Count >= count) return Host.Random.Range(0, count - 1);
        int index;
        do index = Host.Random.Range(0, count - 1);
        while (usedIndexList.Contains(index));
        return index;
    }

    /// <summary>
    /// Walks the pool from the start; each entry not in use becomes the candidate and leaves the pool (the
    /// entry that moves into its place is passed over). Returns the last candidate, or null when there was none.
    /// </summary>
    private string? GetUnUsedName(List<string> pool)
    {
        IReadOnlyCollection<string> used = useNameList?.Invoke() ?? UsedBotNames.For(Host).useNameList;
        string? candidate = null;
        for (var i = 0; i < pool.Count; i++)
        {
            if (used.Contains(pool[i])) continue;
            candidate = pool[i];
            pool.RemoveAt(i);
        }
        return candidate;
    }

    private void Refill()
    {
        nameActiveCount = ActivePoolSize;
        usedIndexList.Clear();
        Release();
        InitActiveNameList();
    }

    private List<string>[] Pools() => new[] { chinaNameActiveList, englishNameActiveList, koreaNameActiveList, jaPanNameActiveList };

    private string LoadLibrary(string path)
    {
        var text = Host.Resources.Text(path);
        if (text == null) Host.Log.Error($"The name library '{path}' is missing.");
        return text ?? "";
    }

    private static string[] Split(string text)
        => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
}
