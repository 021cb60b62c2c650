using System.Globalization;
using Islefall.Game.Languages;

namespace Islefall.Game.Account;

/// <summary>
/// Every key of the local profile, declared once with its type and default. Code reads and writes the
/// settings store through these names only.
/// </summary>
public static class ProfileKeys
{
    // Settings
    public const string Volume = "Volume";
    public const string LingMin = "LingMin";
    public const string TurnSpeed = "TurnSpeed";
    /// <summary>Bot and old-tank sound volume; nothing writes it, so readers see 1.</summary>
    public const string Volum = "Volum";
    public const string LanguageType = "LanguageType";
    public const string Language = "Language";
    public const string UseGlider = "UseGlider";

    // Profile and shop
    public const string PlayerName = "PlayerName";
    public const string Nickname = "Nickname";
    public const string Money = "Money";
    public const string AllSource = "AllSource";
    public const string FirstCount = "FirstCount";
    public const string KillSource = "KillSource";
    public const string Skin = "Skin";
    public const string Parachute = "Parachute";
    public const string UnlockParachute = "UnlockParachute";
    public const string Glider = "Glider";
    public const string UnlockGlider = "UnlockGlider";
    public const string ParachuteID = "ParachuteID";
    public const string GliderID = "GliderID";
    public const string CharacterID = "CharacterID";
    public const string Head = "Head";
    public const string Hair = "Hair";
    public const string Acc = "Acc";
    public const string Body = "Body";

    // Account
    public const string UserId = "UserId";
    /// <summary>Kept in the protected credential store under this name, never in the settings.</summary>
    public const string UserPassword = "UserPassword";
    public const string ShowPassword = "ShowPassword";
    public const string IsGuests = "IsGuests";
    public const string BackendId = "BackendId";
    /// <summary>The account whose copy lacks local changes not yet pushed (a failed or interrupted push); empty when in step.</summary>
    public const string AccountPending = "AccountPending";

    // Online play and promotion
    public const string IsDisconnect = "isDisconnect";
    public const string Pic = "Pic";
    public const string Link = "Link";
    public const string Pro = "Pro";

    /// <summary>Characters are unlocked under their bare decimal index, 0 to this value.</summary>
    public const int CharacterIndexMax = 19;
    public const int UnlockIndexMax = 30;
    public const int PromotionIndexMax = 9;

    public const float DefaultVolume = 0.5f;
    public const float DefaultLingMin = 0.5f;
    public const float DefaultTurnSpeed = 2f;
    public const float DefaultVolum = 1f;
    public const string DefaultLanguage = LanguageNames.English;
    public const string DefaultOwnedParachutes = "0:1:2:3:4:5:6:7:8:9:10:11:12:13:14";
    public const string DefaultOwnedCharacters = "0";

    /// <summary>
    /// The key table. Where a name is both a plain key and a prefix ("Parachute", "Head", …) both rows are
    /// listed; they cannot collide because the plain key has no index.
    /// </summary>
    public static readonly IReadOnlyList<ProfileKey> All = new ProfileKey[]
    {
        new(Volume, ProfileValueType.Float, DefaultVolume),
        new(LingMin, ProfileValueType.Float, DefaultLingMin),
        new(TurnSpeed, ProfileValueType.Float, DefaultTurnSpeed),
        new(Volum, ProfileValueType.Float, DefaultVolum),
        new(LanguageType, ProfileValueType.String, DefaultLanguage),
        new(Language, ProfileValueType.String, DefaultLanguage),
        new(UseGlider, ProfileValueType.Int, 0),

        new(PlayerName, ProfileValueType.String, ""),
        new(Nickname, ProfileValueType.String, ""),
        new(Money, ProfileValueType.Float, 0f),
        new(AllSource, ProfileValueType.Float, 0f),
        new(FirstCount, ProfileValueType.Float, 0f),
        new(KillSource, ProfileValueType.Float, 0f),
        new(Skin, ProfileValueType.Int, 0),
        new("", ProfileValueType.Int, 0, 0, CharacterIndexMax),
        new(Parachute, ProfileValueType.Int, 0),
        new(UnlockParachute, ProfileValueType.Int, 0, 0, UnlockIndexMax),
        new(Glider, ProfileValueType.Int, 0),
        new(UnlockGlider, ProfileValueType.Int, 0, 0, UnlockIndexMax),
        new(ParachuteID, ProfileValueType.String, DefaultOwnedParachutes),
        new(GliderID, ProfileValueType.String, DefaultOwnedParachutes),
        new(CharacterID, ProfileValueType.String, DefaultOwnedCharacters),
        new(Parachute, ProfileValueType.Int, 0, 0, int.MaxValue),
        new(Head, ProfileValueType.Int, 0, 0, int.MaxValue),
        new(Hair, ProfileValueType.Int, 0, 0, int.MaxValue),
        new(Acc, ProfileValueType.Int, 0, 0, int.MaxValue),
        new(Body, ProfileValueType.Int, 0, 0, int.MaxValue),
        new(Head, ProfileValueType.Int, 0),
        new(Hair, ProfileValueType.Int, 0),
        new(Acc, ProfileValueType.Int, 0),
        new(Body, ProfileValueType.Int, 0),

        new(UserId, ProfileValueType.String, ""),
        new(ShowPassword, ProfileValueType.Int, 0),
        new(IsGuests, ProfileValueType.Int, 0),
        new(BackendId, ProfileValueType.String, ""),
        new(AccountPending, ProfileValueType.String, ""),

        new(IsDisconnect, ProfileValueType.Int, 0),
        new(Pic, ProfileValueType.String, "", 0, PromotionIndexMax),
        new(Link, ProfileValueType.String, "", 0, PromotionIndexMax),
        new(Pro, ProfileValueType.Int, 0, 0, PromotionIndexMax),
    };

    /// <summary>A prefix followed by the plain decimal index ("UnlockParachute" and 12 give "UnlockParachute12").</summary>
    public static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The unlock flag of character <paramref name="index"/>: the bare decimal index.</summary>
    public static string CharacterUnlocked(int index) => Indexed("", index);

    /// <summary>The table entry that <paramref name="key"/> belongs to, or null for a key the game does not know.</summary>
    public static ProfileKey? Find(string key)
    {
        foreach (var k in All)
            if (k.Matches(key)) return k;
        return null;
    }
}
