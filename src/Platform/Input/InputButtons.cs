/*
 * Holds the button names that key InputBindings.Buttons and are saved in input.json. Changing a
 * value detaches existing saved bindings, and LoadOrCreate then adds the default keys under the
 * new name.
 */
namespace Islefall.Platform.Input;

/// <summary>The named buttons the game reads.</summary>
public static class InputButtons
{
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Action = "Action";
    public const string LookAround = "LookAround";
    public const string Fire = "Fire";
    public const string Aim = "Aim";
    public const string Reload = "Reload";
    public const string Weapon01 = "Weapon01";
    public const string Weapon02 = "Weapon02";
    public const string Weapon03 = "Weapon03";
    public const string Medical = "Medical";
    public const string Pick = "Pick";
    public const string Run = "Run";
    public const string Drive = "Drive";
    public const string EndDrive = "EndDrive";
    public const string TankFire = "TankFire";
    /// <summary>
    /// Follows Run in InputBindings.Followers, so rebinding Run moves this too.
    /// </summary>
    public const string Fast = "Fast";
    public const string Map = "Map";
    public const string Back = "Back";

    /// <summary>
    /// Kept by hand: a constant added above is not listed until it is added here.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Jump, Crouch, Action, LookAround, Fire, Aim, Reload, Weapon01, Weapon02, Weapon03, Medical, Pick,
        Run, Drive, EndDrive, TankFire, Fast, Map, Back,
    };
}
