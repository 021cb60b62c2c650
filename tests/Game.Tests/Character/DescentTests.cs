/*
 * Follows a parachute descent from the character's first frame to landing, and checks how control
 * is taken from the character and returned. Jumper prepares a character at a height of 12 and
 * returns before a frame has run, so the first Host.Step in each test is what starts the descent.
 * The match phase then decides the course: Main shows the parachute, and landing removes it and
 * begins the match, while Waiting does neither. The caller owns the returned fixture and disposes
 * it.
 */
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Character;

public sealed class DescentTests
{
    /// <summary>
    /// Three looks make 0 to 2 the valid indices. Tests compare these materials by reference, so
    /// the same instances must reach the canopy.
    /// </summary>
    private static readonly Material[] Looks = { new(Color.Red), new(Color.Green), new(Color.Blue) };

    /// <summary>A character above the ground with a hidden parachute (harness, canopy) and three looks; not started yet.</summary>
    private static (CharacterFixture F, SceneObject Chute, SceneObject Ring, MeshRenderer Canopy) Jumper(MatchPhase phase, int? profileLook = null)
    {
        var f = new CharacterFixture(start: new Vector3(0f, 12f, 0f), walls: false, matchPhase: phase);
        // Null leaves the setting unwritten, which lets a test check that look 0 is the default.
        if (profileLook is { } look) f.Host.Settings.SetInt(ProfileKeys.Parachute, look);
        var chute = f.Host.CreateObject("Parachute", f.Character.Transform);
        // This renderer comes before the canopy, so giving the look to the first renderer alone
        // would fail the checks.
        f.Host.CreateObject("Lines", chute.Transform).AddComponent<MeshRenderer>();
        var canopy = f.Host.CreateObject("Canopy", chute.Transform).AddComponent<MeshRenderer>();
        chute.SetActive(false);
        f.Character.parachuteTemp = chute;
        f.Character.parachuteMats = Looks;
        // Land waits at most 120 frames, or two seconds. At the one unit a second of an unchanged
        // fixture, a descent from 12 would not finish in that time.
        f.Character._fallingSpeed = 30f;
        var marker = f.Host.CreateObject("SafeArea");
        marker.AddComponent<SafeArea>();
        var ring = f.Host.CreateObject("Ring", marker.Transform);
        // The ring starts hidden, so finding it active later proves that landing showed it.
        ring.SetActive(false);
        return (f, chute, ring, canopy);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void In_the_main_phase_the_character_starts_under_a_shown_parachute_in_the_profiles_look(int? profileLook, int expected)
    {
        var (f, chute, _, canopy) = Jumper(MatchPhase.Main, profileLook);
        using var _ = f;
        f.Host.Step();
        Assert.True(chute.ActiveSelf);
        Assert.Same(Looks[expected], canopy.Material);
        Assert.Equal(0f, f.Character.gravity);
        Assert.False(f.Animator.GetBool(CharacterParams.Grounded));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_profile_look_the_character_does_not_carry_shows_the_parachute_in_its_own_look(int profileLook)
    {
        // With three looks, −1 lies before the list, 3 is the first index past its end and 40 is
        // far beyond. None may throw or keep the parachute hidden.
        var (f, chute, _, canopy) = Jumper(MatchPhase.Main, profileLook);
        using var _ = f;
        var own = canopy.Material;
        f.Host.Step();
        Assert.True(chute.ActiveSelf);
        Assert.Same(own, canopy.Material);
    }

    [Fact]
    public void Landing_ends_the_descent_once_and_starts_the_match()
    {
        var (f, chute, ring, _) = Jumper(MatchPhase.Main);
        using var _ = f;
        var landings = 0;
        // Counting the calls, rather than noting that one came, lets the test catch a descent that
        // ends twice.
        f.Match!.playerParachuteEvent += () => landings++;
        var cam = f.Character.GetComponentInChildren<Camera>()!;
        // The clip distances get known values before the descent, so that landing has to replace
        // them.
        cam.FarClip = 1000f;
        cam.NearClip = 0.1f;
        f.Host.Step();
        Assert.Equal(0, landings);
        Assert.True(chute.ActiveSelf);

        f.Land();
        // One more frame lets the work begun by landing finish before its results are checked.
        f.Host.Step();
        Assert.Equal(1, landings);
        Assert.False(SceneObject.Exists(chute));
        Assert.Null(f.Character.parachuteTemp);
        Assert.True(ring.ActiveSelf);
        Assert.True(f.Match.isBegin);
        Assert.Equal(CharacterControl.LandedFarClip, cam.FarClip);
        Assert.Equal(CharacterControl.LandedNearClip, cam.NearClip);
        Assert.Equal(CharacterControl.LandedGravity, f.Character.gravity);

        // Root motion off again (as after leaving a car) lands a second time, but no descent ends.
        f.Animator.ApplyRootMotion = false;
        // Land waits for root motion to be on, so without switching it off first it would return
        // at once and test nothing.
        f.Land();
        Assert.Equal(1, landings);
    }

    [Fact]
    public void In_the_waiting_area_no_parachute_appears_and_landing_starts_nothing()
    {
        var (f, chute, ring, _) = Jumper(MatchPhase.Waiting, profileLook: 1);
        using var _ = f;
        f.Host.Step();
        Assert.False(chute.ActiveSelf);
        // Gravity acts from the first frame here, unlike the main phase, where it is 0 while the
        // parachute carries the character.
        Assert.Equal(3f, f.Character.gravity);
        f.Land();
        f.Host.Step(5);
        // Either outcome passes, a destroyed parachute or a hidden one. Exists is asked first so
        // that the state of a destroyed object is not read.
        Assert.False(SceneObject.Exists(chute) && chute.ActiveInHierarchy);
        Assert.False(ring.ActiveSelf);
        Assert.False(f.Match!.isBegin);
    }

    [Fact]
    public void Taking_control_away_and_giving_it_back()
    {
        using var f = new CharacterFixture(walls: false);
        f.Land();
        var c = f.Character;
        var mover = c.GetComponent<CharacterMover>()!;
        // The character is put at a wall first, so that TurnOffCollider has cover state to clear.
        c.atWall = true;
        c.currentWall = f.Host.CreateObject("Wall");
        c.TurnOffCollider();
        Assert.False(mover.Enabled);
        Assert.False(c.atWall);
        Assert.Null(c.currentWall);
        Assert.False(c.canRotate);
        Assert.Equal(0f, c.lookIKweight);
        Assert.False(f.Animator.GetBool(CharacterParams.AtThewall));

        // The jump flags are set by hand, in the fields and in the animator, so the checks show
        // that TurnOnCollider resets a jump cut short.
        c._jumpOverObstcle = true;
        c._jumpUpHigh = true;
        c.SetJumpOverObstcle(true);
        c.TurnOnCollider();
        Assert.True(mover.Enabled);
        Assert.False(c._jumpOverObstcle);
        Assert.False(c._jumpUpHigh);
        Assert.False(f.Animator.GetBool(CharacterParams.JumpOverObstcle));
        Assert.True(c.canRotate);
        Assert.Equal(1f, c.lookIKweight);
    }
}
