/*
 * Holds the fixed tables that CharacterModels.Build turns into people: one list for players and
 * one each for offline and online bots. A player's position in the list is the shop index, so
 * inserting or reordering entries changes which character an index means. CharacterModels caches
 * each body part under the look's name and the bone, so names must stay unique across all three
 * lists; two looks with one name would share meshes. There is no logic here, but several colours
 * also steer which parts get drawn, as noted beside them.
 */
using Islefall.Platform.Rendering;

namespace Islefall.Content.Models;

/// <summary>The looks of the 20 playable characters (shop indices 0 to 19) and of the bots.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so these colours must stay above the
    /// lists. Moved below them, they would still hold their default value when the looks copy them.
    /// </summary>
    private static readonly Color SkinLight = new(238, 200, 170);
    private static readonly Color SkinFair = new(224, 180, 140);
    private static readonly Color SkinTan = new(196, 146, 104);
    /// <summary>
    /// Skin shows on more than the head: tank tops leave shoulders and arms in this colour,
    /// T-shirts and overalls the forearms, and hands take it unless the look has gloves.
    /// </summary>
    private static readonly Color SkinBrown = new(150, 102, 70);
    private static readonly Color SkinDark = new(104, 70, 48);
    /// <summary>
    /// As a shoe colour its red value of 34 is below 120, so the lower leg gets a boot shaft as
    /// long as the trousers differ. The Agent's (28, 30, 40) trousers do.
    /// </summary>
    private static readonly Color Black = new(34, 32, 36);
    private static readonly Color Blond = new(232, 200, 110);
    private static readonly Color Brown = new(106, 70, 44);
    private static readonly Color Ginger = new(196, 96, 44);
    /// <summary>
    /// Hair colour also colours the beard, so the Elder's beard is grey too. That is why bald looks
    /// with a beard, such as the Biker, still need a real hair colour.
    /// </summary>
    private static readonly Color Grey = new(170, 170, 175);
    private static readonly Color Denim = new(62, 88, 140);
    private static readonly Color Khaki = new(176, 160, 116);
    private static readonly Color Charcoal = new(56, 58, 64);
    /// <summary>
    /// Has the same numbers as White in CharacterModels, which compares a suit's accent with it.
    /// The Agent's white accent therefore becomes a red tie, while the Racer's (250, 250, 250) is
    /// not equal and stays as given. Change both together.
    /// </summary>
    private static readonly Color White = new(236, 236, 232);
    /// <summary>
    /// Red is 70, under the limit of 120, so these shoes get a shaft up the lower leg and a dark
    /// sole.
    /// </summary>
    private static readonly Color Boots = new(70, 52, 40);
    /// <summary>
    /// Red is 230, which is too light for a boot shaft and above the limit of 200 that gives a shoe
    /// the reddish sole.
    /// </summary>
    private static readonly Color Sneaker = new(230, 230, 230);

    /// <summary>The playable characters by shop index.</summary>
    public static readonly IReadOnlyList<CharacterLook> Players = new CharacterLook[]
    {
        new("Scout", SkinFair, HairStyle.Short, Brown, TopStyle.TShirt, new(214, 64, 52), White, Denim, Sneaker),
        new("Ranger", SkinTan, HairStyle.Buzz, Black, TopStyle.Jacket, new(84, 118, 62), new(220, 210, 170), Khaki, Boots, Headwear.Cap, new(84, 118, 62)),
        new("Surfer", SkinTan, HairStyle.Long, Blond, TopStyle.Tank, new(250, 190, 40), new(40, 150, 200), new(40, 150, 200), Sneaker),
        new("Medic", SkinLight, HairStyle.Ponytail, Ginger, TopStyle.TShirt, White, new(214, 40, 48), new(220, 220, 220), Sneaker, Extras: LookExtras.Stripes),
        new("Biker", SkinFair, HairStyle.Bald, Black, TopStyle.Jacket, new(30, 30, 34), new(200, 200, 200), new(40, 40, 60), Boots, Headwear.Bandana, new(200, 40, 40), LookExtras.Beard | LookExtras.Gloves, 1.3f),
        new("Agent", SkinBrown, HairStyle.Short, Black, TopStyle.Suit, new(28, 30, 40), White, new(28, 30, 40), Black, Extras: LookExtras.Glasses),
        new("Hiker", SkinLight, HairStyle.Short, Brown, TopStyle.Hoodie, new(240, 120, 30), new(60, 60, 60), new(90, 80, 60), Boots, Headwear.Beanie, new(60, 120, 200), LookExtras.Backpack),
        new("Punk", SkinLight, HairStyle.Mohawk, new(230, 40, 160), TopStyle.Jacket, new(50, 50, 50), new(230, 40, 160), new(30, 30, 30), Black, Extras: LookExtras.Stripes),
        new("Farmer", SkinTan, HairStyle.Short, Brown, TopStyle.Overalls, new(60, 100, 170), new(200, 60, 50), new(60, 100, 170), Boots, Headwear.Hat, new(210, 180, 110), LookExtras.Beard, 1.15f),
        new("Dancer", SkinDark, HairStyle.Afro, Black, TopStyle.Tank, new(150, 60, 200), new(255, 220, 80), new(255, 255, 255), Sneaker, Height: 1.04f),
        new("Gamer", SkinFair, HairStyle.Spiky, new(60, 200, 220), TopStyle.Hoodie, new(40, 40, 48), new(60, 200, 220), new(50, 50, 56), Sneaker, Headwear.Headset, new(60, 200, 220)),
        new("Sailor", SkinLight, HairStyle.Buzz, Blond, TopStyle.TShirt, White, new(30, 50, 120), new(30, 50, 120), White, Headwear.Cap, White, LookExtras.Stripes),
        new("Chef", SkinBrown, HairStyle.Bun, Black, TopStyle.Jacket, White, Black, Charcoal, Black, Extras: LookExtras.Scarf, Bulk: 1.2f),
        new("Racer", SkinFair, HairStyle.Short, Ginger, TopStyle.Suit, new(230, 50, 40), new(250, 250, 250), new(230, 50, 40), Black, Extras: LookExtras.Stripes | LookExtras.Gloves),
        new("Elder", SkinLight, HairStyle.Short, Grey, TopStyle.Jacket, new(120, 90, 60), new(220, 200, 160), Khaki, Boots, Extras: LookExtras.Glasses | LookExtras.Beard, Height: 0.96f),
        new("Athlete", SkinDark, HairStyle.Buzz, Black, TopStyle.TShirt, new(40, 190, 90), White, new(30, 30, 30), new(40, 190, 90), Extras: LookExtras.Stripes, Bulk: 1.1f, Height: 1.06f),
        new("Rocker", SkinFair, HairStyle.Long, Black, TopStyle.Tank, new(20, 20, 20), new(200, 30, 30), new(40, 40, 90), Boots, Extras: LookExtras.Gloves),
        new("Explorer", SkinTan, HairStyle.Ponytail, Brown, TopStyle.Jacket, Khaki, new(120, 80, 40), new(110, 90, 60), Boots, Headwear.Hat, new(120, 90, 50), LookExtras.Backpack | LookExtras.Scarf),
        new("Skater", SkinBrown, HairStyle.Spiky, Blond, TopStyle.Hoodie, new(250, 220, 60), new(40, 40, 40), Denim, Sneaker, Headwear.Beanie, new(40, 40, 40)),
        new("Heavy", SkinTan, HairStyle.Bald, Black, TopStyle.Tank, new(110, 110, 116), new(60, 60, 60), new(70, 80, 50), Boots, Extras: LookExtras.Beard | LookExtras.Gloves, Bulk: 1.45f, Height: 1.05f),
    };

    /// <summary>Offline bots: sand-coloured fatigues, masked.</summary>
    public static readonly IReadOnlyList<CharacterLook> OfflineBots = new CharacterLook[]
    {
        new("DesertBot0", SkinTan, HairStyle.Buzz, Black, TopStyle.Jacket, new(190, 170, 120), new(150, 130, 90), new(170, 150, 105), Boots, Headwear.Balaclava, new(60, 56, 50), LookExtras.Gloves),
        new("DesertBot1", SkinBrown, HairStyle.Buzz, Black, TopStyle.TShirt, new(160, 140, 96), new(120, 100, 70), new(150, 132, 92), Boots, Headwear.Cap, new(150, 130, 90), LookExtras.Backpack),
        new("DesertBot2", SkinFair, HairStyle.Buzz, Brown, TopStyle.Jacket, new(176, 156, 110), new(90, 80, 60), new(120, 104, 76), Boots, Headwear.Bandana, new(120, 100, 70), LookExtras.Beard, 1.2f),
    };

    /// <summary>Online bots: urban grey and navy, masked.</summary>
    public static readonly IReadOnlyList<CharacterLook> OnlineBots = new CharacterLook[]
    {
        new("UrbanBot0", SkinLight, HairStyle.Buzz, Black, TopStyle.Jacket, new(70, 78, 96), new(40, 44, 56), new(60, 64, 74), Black, Headwear.Balaclava, new(30, 30, 34), LookExtras.Gloves),
        new("UrbanBot1", SkinDark, HairStyle.Buzz, Black, TopStyle.Hoodie, new(96, 100, 108), new(50, 50, 56), new(50, 56, 70), Black, Headwear.Beanie, new(30, 30, 34)),
        new("UrbanBot2", SkinTan, HairStyle.Short, Black, TopStyle.Jacket, new(40, 48, 70), new(140, 140, 150), new(70, 72, 80), Black, Headwear.Balaclava, new(40, 40, 46), LookExtras.Backpack, 1.2f),
    };
}
