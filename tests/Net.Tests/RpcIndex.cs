/*
 * Turns a hand-written text table into typed rows that the lint tests compare with the registered
 * handlers. Each table line holds three columns separated by one space: method name, argument
 * codes and class name. The table is parsed once, when the class is first used, and the resulting
 * list is then shared by its readers. A name alone does not identify a row: Init occurs for
 * NetCharacterView, Plane and AIMotor, and CreatSceneObject occurs twice within CharacterControl.
 * Class, name and argument types together do.
 */
using System.Numerics;
using Islefall.Game;

namespace Islefall.Net.Tests;

/// <summary>The index of every remote procedure call of the game: name, argument types in wire order, handling class.</summary>
public static class RpcIndex
{
    // b bool, y byte, i int, f float, s string, v vector, q rotation, t Team.
    private const string Table = """
        Init s NetCharacterView
        UpdateHP f NetCharacterView
        UpdateArmour f NetCharacterView
        SetArmourStatus yb NetCharacterView
        UpdateHeart f NetCharacterView
        SetHeartStatus ib NetCharacterView
        UpdateHeartObj fivq NetCharacterView
        UpdateArmourObj fivq NetCharacterView
        UpdateCollider b NetCharacterView
        UpdateRigidbody b NetCharacterView
        UpdateForce v NetCharacterView
        SetFallingDevice bs NetCharacterView
        HideAllWeapon - NetCharacterView
        SwapAxe - NetCharacterView
        SwapRifle i NetCharacterView
        SetHurtUI v NetCharacterView
        AddKillCount - NetCharacterView
        DestroyParachute - NetCharacterView
        SetParachuteMets ib NetCharacterView
        SetGliderMets i NetCharacterView
        SetWeaponStatus iib NetCharacterView
        SetCurrCar s NetCharacterView
        GetOffCar - NetCharacterView
        GetOnBike s NetCharacterView
        GetOffBike - NetCharacterView
        GetOnHorse s NetCharacterView
        GetOffHorse - NetCharacterView
        GetOffGlider - NetCharacterView
        BloodEffect - NetCharacterView
        ClaimHit ifv NetCharacterView
        CreatSceneObject svqii CharacterControl
        CreatSceneObject svq CharacterControl
        SendWeaponAbout iii CharacterControl
        FakeAttack - CharacterControl
        PlayerDropItem svii CharacterControl
        PlayerDropAimPoint vi CharacterControl
        AimPointOn i CharacterControl
        ShootEffect - CharacterControl
        ReportDeathInfo ssi OnlineMatchController
        RandomReportDeathInfo ssi OnlineMatchController
        SetAliveCount y OnlineMatchController
        SetSafeAreaPos v OnlineMatchController
        SetSpeed ffffff OnlineMatchController
        SetWaitTime y OnlineMatchController
        SetCanBomb b OnlineMatchController
        SetBombUIOn iv OnlineMatchController
        BombClear - OnlineMatchController
        CreateBomb v OnlineMatchController
        SetBegin b OnlineMatchController
        SetDownPosIndex i OnlineMatchController
        SetAIActive iv OnlineMatchController
        GetMoveToAndIndex vi DownCreat
        SetFlyPointa vv Plane
        Init - Plane
        RequestRevise - Plane
        ToRevisePos vf Plane
        Init iiiis AIMotor
        InitWeapon i AIMotor
        GetAttackTarget ib AIMotor
        GetAttackTarget sb AIMotor
        UpdateHP i AIMotor
        ShootEffect - AIMotor
        DropItem - AIMotor
        AIDeath - AIMotor
        OnHitGetTarget iyt AIMotor
        UpdateSafeStatus b AIMotor
        DestroyDeathBody - AIMotor
        ClaimHit vvviit AIMotor
        ClaimPlayerHit iiv AIMotor
        NetInitBullet iv RPGBullet
        ItemDestroy - WeaponData
        SetPropHP f WeaponData
        SetDataValue ii WeaponData
        ClaimItem i WeaponData
        ReleasePick i WeaponData
        SetPickHolder i WeaponData
        SetPlayerDropItemToBox isii Box
        AskOpen - Box
        UpdatePos vq NetHorseView
        UpdateAnimSpeed f NetHorseView
        UpdateAnimStrafe f NetHorseView
        UpdateAnimRun b NetHorseView
        UpdatePos vq NetVehicleView
        UpdateHP f NetVehicleView
        UpdateCarDoorAnim b NetVehicleView
        Explosion - NetVehicleView
        ClaimDamage fi NetVehicleView
        ClaimSeat i NetMountView
        LeaveSeat i NetMountView
        SetSeatHolder i NetMountView
        AskSeat - NetMountView
        OnGetDuQuan i GameControlReceiver
        OnGetTriggerID f GameControlReceiver
        OnGetPlanePos v GameControlReceiver
        OnGetPlaneLeftRight vv GameControlReceiver
        GoToMainScene - GameControlReceiver
        GetConnectPlayer - GameControlReceiver
        DestroyThisThing - NetItemData
        SetParadropLanding v NetParadropView
        ClaimParadropOpen - NetParadropView
        ClaimBlast i BombBoom
        """;

    /// <summary>
    /// Splits the table into lines, trims them (which also removes a carriage return), then cuts
    /// each at its spaces. "SetArmourStatus yb NetCharacterView" becomes the name SetArmourStatus,
    /// the types byte and bool, and the class NetCharacterView. A lone "-" gives an empty type
    /// array, so "HideAllWeapon - NetCharacterView" is a call without arguments. Keep exactly one
    /// space between columns, because a second one shifts the class out of the third field. ToList
    /// makes the parse happen here, so a malformed row fails on first use of the class and not
    /// midway through a test.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Type[] Types, string Class)> Rows = Table
        .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(line => line.Split(' '))
        .Select(p => (p[0], p[1] == "-" ? Type.EmptyTypes : p[1].Select(TypeOf).ToArray(), p[2]))
        .ToList();

    /// <summary>
    /// Maps one code letter to the exact runtime type that is later compared with a handler's
    /// parameter type, so "iib" gives int, int, bool in that order. Letters are case-sensitive. An
    /// unlisted letter throws during static initialisation, which .NET reports as a
    /// TypeInitializationException around this one. A new argument type needs an entry here before
    /// a row can use its letter.
    /// </summary>
    private static Type TypeOf(char code) => code switch
    {
        'b' => typeof(bool),
        'y' => typeof(byte),
        'i' => typeof(int),
        'f' => typeof(float),
        's' => typeof(string),
        'v' => typeof(Vector3),
        'q' => typeof(Quaternion),
        't' => typeof(Team),
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, "unknown type code"),
    };
}
