using System.Numerics;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>
/// Another peer's character as this peer shows it: moved by the owner's state and not driven here (no mover
/// work, no ground probe), hit where it is shown, and posed every frame near the camera, less often far away.
/// </summary>
public sealed class RemoteCopyTests
{
    private const string RunnerPath = "Test/Runner";

    private static void RegisterRunner(GameHost host)
    {
        var clip = new AnimationClip("run", 1f, loop: true)
            .Rotate(HumanBones.LeftUpperLeg, 0f, 0f)
            .Rotate(HumanBones.LeftUpperLeg, 0.5f, 60f)
            .Rotate(HumanBones.LeftUpperLeg, 1f, 0f);
        var controller = new AnimatorController("Runner");
        controller.AddLayer("Base").AddState("Run", clip);
        host.Resources.AddTemplate(RunnerPath, new Template("Runner", o =>
        {
            o.Tag = GameTags.Player;
            HumanoidRig.Build(o, new HumanoidProportions(), _ => null);
            o.AddComponent<Animator>().Controller = controller;
            var mover = o.AddComponent<CharacterMover>();
            mover.Radius = 0.35f;
            mover.Height = 1.8f;
            mover.Center = new Vector3(0f, 0.9f, 0f);
            o.AddComponent<NetView>();
            o.AddComponent<NetCharacterView>();
            o.AddComponent<CharacterControl>();
        }));
    }

    /// <summary>Two peers in a room, each with the runner's template, a ground and a main camera at the origin looking down +z.</summary>
    private static (NetPeer A, NetPeer B) TwoWithGround(PeerNetwork net)
    {
        var (a, b) = BadPeerTests.TwoInRoom(net);
        foreach (var p in new[] { a, b })
            p.Current(() =>
            {
                RegisterRunner(p.Host);
                var ground = p.Host.CreateObject("Ground");
                ground.Layer = GameLayers.Walkable;
                ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                var eye = p.Host.CreateObject("Eye");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent<Camera>();
                return 0;
            });
        return (a, b);
    }

    private static SceneObject Spawn(PeerNetwork net, NetPeer owner, NetPeer other, Vector3 at)
    {
        var o = owner.Current(() => owner.Link.Instantiate(RunnerPath, at, Quaternion.Identity))!;
        var id = o.GetComponent<NetView>()!.viewID;
        net.Until(() => other.Link.FindView(id) != null, "the copy is created");
        return o;
    }

    private static SceneObject CopyOf(NetPeer on, SceneObject original) => on.Link.FindView(original.GetComponent<NetView>()!.viewID)!.SceneObject;

    [Fact]
    public void A_copy_is_moved_by_its_owners_state_without_mover_work_or_ground_probes_and_is_hit_where_it_is_shown()
    {
        using var net = new PeerNetwork();
        var (a, b) = TwoWithGround(net);
        var runner = Spawn(net, b, a, new Vector3(0f, 0.05f, 10f));
        var copy = CopyOf(a, runner);
        var copyMover = copy.GetComponent<CharacterMover>()!;
        var copyControl = copy.GetComponent<CharacterControl>()!;
        Assert.False(copyControl.IsMine);
        net.Step(20);

        // The owner walks along x at 5 m/s, on the ground its own mover finds.
        var shown = new List<Vector3>();
        for (var i = 0; i < 150; i++)
        {
            b.Current(() => { runner.Transform.Position = new Vector3(i * 0.1f, runner.Transform.Position.Y, 10f); return 0; });
            net.Step();
            shown.Add(copy.Transform.Position);
            Assert.Equal(MoveContacts.None, copyMover.LastContacts);
            Assert.Equal(Vector3.Zero, copyMover.Velocity);
        }
        Assert.True(runner.GetComponent<CharacterControl>()!.isGroundedTemp, "the owner probes its ground");
        Assert.True((runner.GetComponent<CharacterMover>()!.LastContacts & MoveContacts.Below) != 0, "the owner's mover stands on the ground");
        Assert.False(copyControl.isGroundedTemp);
        Assert.InRange(shown[^1].X, 10f, 14.9f);

        // A shot down onto where the copy is shown strikes it; one onto where it stood a second ago misses it.
        a.Current(() =>
        {
            var now = copy.Transform.Position;
            Assert.True(a.Host.Physics.Raycast(now + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(copy, hit.Root.SceneObject);
            var before = shown[^51];
            Assert.True(Vector3.Distance(before, now) > 2f);
            Assert.True(a.Host.Physics.Raycast(before + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var earlier, 10f));
            Assert.NotSame(copy, earlier.Root.SceneObject);
            return 0;
        });
    }

    /// <summary>Poses of the near copy, the far copy and the owner's own far character over 80 frames, and the frames the far copy was posed on.</summary>
    private static (long Near, long Far, long OwnFar, List<long> FarFrames) PoseCounts()
    {
        using var net = new PeerNetwork();
        var (a, b) = TwoWithGround(net);
        var near = Spawn(net, b, a, new Vector3(0f, 0.05f, 10f));
        var far = Spawn(net, b, a, new Vector3(0f, 0.05f, 150f));
        net.Step(60);
        Animator Anim(SceneObject o) => o.GetComponent<Animator>()!;
        var (nearCopy, farCopy) = (Anim(CopyOf(a, near)), Anim(CopyOf(a, far)));
        var (n0, f0, o0) = (nearCopy.PoseCount, farCopy.PoseCount, Anim(far).PoseCount);
        var farFrames = new List<long>();
        for (var i = 0; i < 80; i++)
        {
            var before = farCopy.PoseCount;
            net.Step();
            if (farCopy.PoseCount != before) farFrames.Add(a.Host.Time.FrameCount);
        }
        return (nearCopy.PoseCount - n0, farCopy.PoseCount - f0, Anim(far).PoseCount - o0, farFrames);
    }

    [Fact]
    public void Near_copies_are_posed_every_frame_far_ones_less_often_the_owners_own_always_and_the_same_way_every_run()
    {
        var first = PoseCounts();
        Assert.Equal(80, first.Near);
        // 150 m ahead of the camera: every eighth frame.
        Assert.Equal(10, first.Far);
        Assert.Equal(80, first.OwnFar);
        var second = PoseCounts();
        Assert.Equal(first.FarFrames, second.FarFrames);
    }
}
