/*
 * Plays a recorded input file through the offline match without a display and checks what the
 * player did on the way. Play builds the host, loads the scene, steps to the end of the recording
 * and returns a Run with the milestones seen and the captured state sections. The test then checks
 * the order of those milestones and compares the sections with each other. Since the outcome
 * depends on the seed as well as the recording, the two must be changed together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Services;
using Islefall.Game.Vehicles;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Loot;

/// <summary>
/// The committed descent replay, played headless as the program plays it: down under the parachute, a door
/// kicked in, and a firearm and an armour taken inside that building.
/// </summary>
[Trait("Category", "Slow")]
public class LootReplayTests
{
    private const string File = "loot-descent-pickup.jsonl";
    private const int Seed = 3;

    /// <summary>
    /// The frame numbers stay -1 when the event never happened, which the test relies on when it
    /// asks for values above zero.
    /// </summary>
    private sealed record Run(
        bool SawParachute, long DoorKickedFrame, long FirstPickFrame, bool EndedInsideKickedBuilding,
        bool Alive, JsonNode Pickup, JsonNode Weapons, JsonNode Match, float ArmourCapacity);

    private static Run Play()
    {
        var path = Path.Combine(SourceFiles.RepositoryRoot(), "tests", "replays", File);
        // A fresh directory per run keeps saved data of one run from reaching another.
        var dataDir = Path.Combine(Path.GetTempPath(), "loot-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HostOptions { Seed = Seed, DataDirectory = dataDir, ReplayInputPath = path, PrepareScenesInline = true }, new HeadlessBackend(0.02f));
            using var _ = host.MakeCurrent();
            host.Instances.Set<INativeHost>(new DesktopNativeHost(host.Log));
            ContentCatalog.RegisterAll(host);
            host.Scenes.Load(SceneNames.MainOffline);
            // One step after loading, so that the scene's objects are there to be searched. Only
            // doors found now are watched.
            host.Step();
            var doors = host.FindObjects(o => o.GetComponent<DoorController>() != null).Select(o => o.GetComponent<DoorController>()!).ToList();
            Assert.NotEmpty(doors);
            // The qualified name is needed because the constant File hides the class. The run ends
            // one frame short of the number of lines.
            var frames = System.IO.File.ReadLines(path).Count() - 1;
            var sawParachute = false;
            long kickedAt = -1, pickedAt = -1;
            DoorController? kicked = null;
            CharacterControl? player = null;
            while (host.Time.FrameCount < frames)
            {
                host.Step();
                // There is no character until the jump, so the lookup repeats each frame and keeps
                // the first one found.
                player ??= OfflineMatchController.Instance?.playingCharacter;
                if (player == null) continue;
                // Accumulates over the run, because the parachute is gone again by the last frame.
                sawParachute |= player.FallingDeviceName == CharacterControl.DeviceParachute;
                // Only the first door seen open is kept, with its frame; later ones do not replace
                // it.
                if (kicked == null && (kicked = doors.FirstOrDefault(d => !d.closedDoor)) != null) kickedAt = host.Time.FrameCount;
                // Empty slots hold an empty name, so the first name of any length marks the first
                // pickup.
                if (pickedAt < 0 && player.backpackWeapons.Any(w => w.weaponName.Length > 0)) pickedAt = host.Time.FrameCount;
            }
            Assert.NotNull(player);
            var inside = false;
            if (kicked != null)
            {
                // In the building's frame the front wall faces -z: inside lies beyond the door, toward +z.
                var building = kicked.Transform.Parent!;
                // Undoing the building's rotation lets one test on z serve however the building is
                // turned.
                var toLocal = Quaternion.Inverse(building.Rotation);
                var door = Vector3.Transform(kicked.Transform.Position - building.Position, toLocal);
                var at = Vector3.Transform(player!.Transform.Position - building.Position, toLocal);
                // Height is ignored. With the door at x 0, z -5 and the player at x 1, z -2, the
                // player is 3 beyond the door and about 3.2 away, so inside.
                inside = at.Z > door.Z + 0.5f && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(door.X, door.Z)) < 12f;
            }
            // Must be captured before the host is disposed at the end of the try block.
            var sections = host.State.Capture()["sections"]!;
            return new Run(sawParachute, kickedAt, pickedAt, inside, player!.alive,
                sections[CharacterControl.PickupSection]!, sections[CharacterControl.WeaponsSection]!, sections[OfflineMatchController.StateSection]!,
                player.armourMaxHP);
        }
        finally
        {
            // The host is already disposed when this runs, as its using scope ends with the try
            // block.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void The_descent_replay_kicks_a_door_in_and_takes_a_firearm_and_an_armour_inside()
    {
        var run = Play();
        Assert.True(run.SawParachute, "the player never hung from the parachute");
        Assert.True(run.DoorKickedFrame > 0, "no door was kicked in");
        // Strictly later, which rules out a weapon picked up before or in the same frame as the
        // door opened.
        Assert.True(run.FirstPickFrame > run.DoorKickedFrame, $"a weapon was taken at frame {run.FirstPickFrame}, before the door opened at {run.DoorKickedFrame}");
        Assert.True(run.EndedInsideKickedBuilding, "the player did not end inside the building of the kicked door");
        Assert.True(run.Alive);

        var slots = run.Pickup["Slots"]!.AsArray().Select(s => s!.GetValue<string>()).ToList();
        // Which firearm lies there is the seeded match's; the driver takes the first gun of the building.
        var gun = WeaponCatalog.Find(slots[0]);
        Assert.True(gun != null, $"slot 0 holds {slots[0]}, not a firearm");
        // Exactly one weapon was taken: all slots after the first are empty.
        Assert.All(slots.Skip(1), s => Assert.Equal(string.Empty, s));
        Assert.Equal(1, run.Pickup["ArmourLevel"]!.GetValue<int>());
        Assert.True(run.ArmourCapacity > 0f);
        // Armour equal to its capacity means it was taken whole and has lost nothing since.
        Assert.Equal(run.ArmourCapacity, run.Pickup["Armour"]!.GetValue<float>());
        Assert.Equal(CharacterControl.DeviceNone, run.Pickup["FallingDevice"]!.GetValue<string>());

        var first = run.Weapons["Slots"]!.AsArray()[0]!;
        // The pickup and weapon sections record the same slot separately, so they must agree.
        Assert.Equal(slots[0], first["Name"]!.GetValue<string>());
        Assert.Equal(gun!.ClipSize, first["Magazine"]!.GetValue<int>());
        Assert.True(first["Reserve"]!.GetValue<int>() > 0);
        Assert.Equal("running", run.Match["phase"]!.GetValue<string>());
    }
}
