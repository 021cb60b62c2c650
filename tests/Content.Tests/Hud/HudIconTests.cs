/*
 * Guards the index contract between the character and HUD code, which refer to gear pictures by
 * number, and the icon table, which lists them by name. Inserting or reordering names in the table
 * shifts the numbers and fails here.
 */
using Islefall.Content.Hud;
using Islefall.Game.Character;
using Islefall.Game.Hud;

namespace Islefall.Content.Tests.Hud;

public class HudIconTests
{
    /// <summary>The character shows its gear by fixed places in the icon table; the table must hold those pictures there.</summary>
    public static TheoryData<int, string> FixedPlaces() => new()
    {
        { CharacterControl.ArmourIcons[0], "Armour1" },
        { CharacterControl.ArmourIcons[1], "Armour2" },
        { CharacterControl.ArmourIcons[2], "Armour3" },
        { CharacterControl.HeartIcons[0], "Helmet1" },
        { CharacterControl.HeartIcons[1], "Helmet2" },
        { CharacterControl.HeartIcons[2], "Helmet3" },
        { CharacterControl.MedicalIcon, "MedKit" },
        { CharacterControl.NoMedicalIcon, "NoMedKit" },
        { GamingUI.EmptyArmourIcon, "NoArmour" },
        { GamingUI.EmptyHeartIcon, "NoHelmet" },
    };

    /// <summary>
    /// Names must also be unique, because with a duplicate a lookup by name could not tell which of
    /// two places was meant.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedPlaces))]
    public void The_gear_icons_stand_at_the_places_the_character_shows_them_by(int index, string name)
    {
        Assert.Equal(name, HudIcons.Names[index]);
        Assert.Equal(HudIcons.Names.Count, HudIcons.Names.Distinct().Count());
    }
}
