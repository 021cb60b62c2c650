using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Physics;

/// <summary>
/// Colliders without a body of their own follow their transforms however those change: through an ancestor
/// several levels up, a re-parent, a scale, a switch off and on. The world hears of changes instead of reading
/// every collider each step, so these scenes move scenery the way game code does and check that contacts,
/// triggers and queries see the new place.
/// </summary>
public class TransformFollowTests
{
    private static readonly Vector3 Away = new(40f, 0f, 0f);

    /// <summary>A trigger volume at the origin, and far from it a box three levels under a root with no colliders.</summary>
    private sealed class Scene
    {
        public Scene(GameHost host)
        {
            var zone = host.CreateObject("Zone");
            zone.Transform.LocalScale = new Vector3(6f);
            ZoneBox = zone.AddComponent<BoxCollider>();
            ZoneBox.IsTrigger = true;
            ZoneLog = zone.AddComponent<ContactLog>();
            Root = host.CreateObject("Root").Transform;
            Root.Position = Away;
            Mid = host.CreateObject("Mid", Root).Transform;
            Mid.LocalPosition = new Vector3(0f, 0f, 2f);
            var leaf = host.CreateObject("Leaf", Mid);
            leaf.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
            Leaf = leaf.AddComponent<BoxCollider>();
            LeafLog = leaf.AddComponent<ContactLog>();
            Elsewhere = host.CreateObject("Elsewhere").Transform;
            Elsewhere.Position = new Vector3(0f, 0f, 0.5f);
        }

        public BoxCollider ZoneBox { get; }

        public ContactLog ZoneLog { get; }

        public Transform Root { get; }

        public Transform Mid { get; }

        public BoxCollider Leaf { get; }

        public ContactLog LeafLog { get; }

        /// <summary>An empty object inside the zone.</summary>
        public Transform Elsewhere { get; }
    }

    public static TheoryData<string> Moves => new() { "root moved", "middle turned", "middle scaled", "re-parented, world pose kept", "re-parented, local pose kept", "root moved twice in a frame" };

    /// <summary>Brings the leaf into the zone (the origin) by the named change, and returns how to take it out again.</summary>
    private static Action Apply(Scene s, string move)
    {
        switch (move)
        {
            case "root moved":
                s.Root.Position = Vector3.Zero;
                return () => s.Root.Position = Away;
            case "middle turned":
                // The leaf hangs 2 m behind the middle: with the root 4 m behind the zone's centre it is still
                // outside, and turning the middle half round swings it 4 m forward into the centre.
                s.Root.Position = new Vector3(0f, 0f, -4f);
                s.Mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                return () => s.Mid.LocalRotation = Quaternion.Identity;
            case "middle scaled":
                // Under a tenfold middle the leaf is a 10 m box centred 20 m behind the middle, reaching into the zone.
                s.Root.Position = new Vector3(0f, 0f, 22f);
                s.Mid.LocalScale = new Vector3(10f);
                return () => s.Mid.LocalScale = Vector3.One;
            case "re-parented, world pose kept":
                s.Leaf.Transform.SetParent(s.Elsewhere);
                s.Elsewhere.Position -= Away;
                return () => s.Elsewhere.Position += Away;
            case "re-parented, local pose kept":
                s.Leaf.Transform.SetParent(s.Elsewhere, keepWorldPose: false);
                return () => s.Leaf.Transform.SetParent(s.Mid, keepWorldPose: false);
            case "root moved twice in a frame":
                s.Root.Position = new Vector3(20f, 0f, 0f);
                s.Root.Position = Vector3.Zero;
                return () =>
                {
                    s.Root.Position = new Vector3(1f, 0f, 0f);
                    _ = s.Mid.Position;
                    s.Root.Position = Away;
                };
            default: throw new ArgumentOutOfRangeException(nameof(move), move, null);
        }
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_deep_static_collider_follows_every_kind_of_change_into_and_out_of_a_trigger(string move)
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var s = new Scene(host);
        PhysicsFixtures.Steps(host, 5);
        Assert.Empty(s.ZoneLog.Events);
        var back = Apply(s, move);
        PhysicsFixtures.Steps(host, 3);
        Assert.Empty(host.Physics.UnheardChanges());
        Assert.Equal(new[] { "TriggerEnter:Leaf" }, s.ZoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, s.LeafLog.Events);
        // A ray from above finds the box where its transform now is.
        var top = s.Leaf.WorldBounds;
        Assert.True(host.Physics.Raycast(top.Center + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(s.Leaf, hit.Collider);
        // Still: no further reports however long it stays.
        PhysicsFixtures.Steps(host, 20);
        Assert.Single(s.ZoneLog.Events);
        back();
        PhysicsFixtures.Steps(host, 3);
        Assert.Empty(host.Physics.UnheardChanges());
        Assert.Equal(new[] { "TriggerEnter:Leaf", "TriggerExit:Leaf" }, s.ZoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, s.LeafLog.Events);
        Assert.False(host.Physics.Raycast(Vector3.Zero + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out hit, 100f) && hit.Collider == s.Leaf);
    }

    [Fact]
    public void A_trigger_moved_through_its_ancestor_finds_still_scenery()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var s = new Scene(host);
        s.Leaf.IsTrigger = true;
        s.ZoneBox.IsTrigger = false;
        PhysicsFixtures.Steps(host, 3);
        s.Root.Position = Vector3.Zero;
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, s.LeafLog.Events);
        s.Root.Position = Away;
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, s.LeafLog.Events);
    }

    [Fact]
    public void A_collider_switched_off_moved_and_switched_on_again_is_where_its_transform_is()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var s = new Scene(host);
        s.Root.Position = Vector3.Zero;
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Leaf" }, s.ZoneLog.Events);
        // Off inside: the pair goes without a leave; moved away while off and back on: nothing to report.
        s.Mid.SceneObject.SetActive(false);
        PhysicsFixtures.Steps(host, 2);
        s.Root.Position = Away;
        PhysicsFixtures.Steps(host, 2);
        s.Mid.SceneObject.SetActive(true);
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Leaf" }, s.ZoneLog.Events);
        // Moved in while the collider alone is disabled, then enabled there: a fresh entry.
        s.Leaf.Enabled = false;
        s.Root.Position = Vector3.Zero;
        PhysicsFixtures.Steps(host, 2);
        Assert.Single(s.ZoneLog.Events);
        s.Leaf.Enabled = true;
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Leaf", "TriggerEnter:Leaf" }, s.ZoneLog.Events);
        // Enabled and at once moved out by its ancestor in the same frame: the move still counts.
        s.Leaf.Enabled = false;
        PhysicsFixtures.Steps(host, 1);
        s.Leaf.Enabled = true;
        s.Root.Position = Away;
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(2, s.ZoneLog.Count("TriggerEnter:Leaf"));
        Assert.Empty(host.Physics.UnheardChanges());
    }

    [Fact]
    public void A_collider_moved_to_a_layer_that_does_not_meet_the_trigger_leaves_when_it_next_moves()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var s = new Scene(host);
        host.Physics.SetLayersCollide(Layers.Default, TestLayers.Enemy, false);
        s.Root.Position = Vector3.Zero;
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Leaf" }, s.ZoneLog.Events);
        s.Leaf.SceneObject.Layer = TestLayers.Enemy;
        s.Root.Position = new Vector3(0.5f, 0f, 0f);
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Leaf", "TriggerExit:Leaf" }, s.ZoneLog.Events);
        s.Leaf.SceneObject.Layer = Layers.Default;
        s.Root.Position = Vector3.Zero;
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Leaf", "TriggerExit:Leaf", "TriggerEnter:Leaf" }, s.ZoneLog.Events);
    }

    [Fact]
    public void A_door_swung_by_script_on_a_kinematic_hinge_enters_and_leaves()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var s = new Scene(host);
        // A hinge with a kinematic body 6 m behind the zone, the door panel a child collider 6 m to its side.
        var hinge = host.CreateObject("Hinge");
        hinge.Transform.Position = new Vector3(0f, 0f, -6f);
        var body = hinge.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var panel = host.CreateObject("Door", hinge.Transform);
        panel.Transform.LocalPosition = new Vector3(-6f, 0f, 0f);
        panel.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.2f);
        PhysicsFixtures.Steps(host, 3);
        Assert.Empty(s.ZoneLog.Events);
        // A half turn over 40 frames swings the panel through the zone's centre and out on the other side.
        for (var i = 0; i < 40; i++)
        {
            hinge.Transform.Rotate(Vector3.UnitY, 180f / 40f);
            host.Step();
        }
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Door", "TriggerExit:Door" }, s.ZoneLog.Events);
        Assert.Empty(host.Physics.UnheardChanges());
    }

    /// <summary>Writes its transform every frame along a loop, as game code moving scenery or a character does.</summary>
    private sealed class Wander : Component
    {
        public Vector3 Centre;
        public float Radius;
        public float Speed;
        public bool ByMover;

        protected override void Update()
        {
            var a = Time.FrameCount * Speed;
            var target = Centre + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a * 0.7f) * Radius);
            if (ByMover && GetComponent<CharacterMover>() is { } mover) mover.Move(target - Transform.Position);
            else Transform.Position = target;
            Transform.Rotate(Vector3.UnitY, Speed * 90f);
        }
    }

    /// <summary>Puts every trigger report of the scene in one list, with the step it came in.</summary>
    private sealed class SharedLog : Component
    {
        public List<string>? Into;

        private void Add(string what, Collider other) => Into!.Add($"{Host.Physics.StepCount} {Name} {what} {other.Name}");

        protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);

        protected internal override void OnTriggerStay(Collider other) => Add("stay", other);

        protected internal override void OnTriggerExit(Collider other) => Add("exit", other);
    }

    private static List<string> Crowd(bool byScan)
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        host.Physics.CompareStillTriggersByScan = byScan;
        var log = new List<string>();
        var rng = new Islefall.Platform.Time.Rng(11);
        for (var i = 0; i < 40; i++)
        {
            var o = host.CreateObject("T" + i);
            o.Transform.Position = new Vector3(rng.Range(-15f, 15f), rng.Range(-1f, 1f), rng.Range(-15f, 15f));
            o.Transform.Rotate(Vector3.UnitY, rng.Range(0f, 90f));
            Collider c = i % 3 == 0 ? o.AddComponent<SphereCollider>() : o.AddComponent<BoxCollider>();
            if (c is SphereCollider sphere) sphere.Radius = rng.Range(0.5f, 3f);
            else ((BoxCollider)c).Size = new Vector3(rng.Range(0.5f, 6f), 2f, rng.Range(0.5f, 6f));
            c.IsTrigger = true;
            o.AddComponent<SharedLog>().Into = log;
        }
        for (var i = 0; i < 12; i++)
        {
            // Scenery moved by script, some of it under a moving parent; characters; a kinematic body.
            var parent = i % 4 == 1 ? host.CreateObject("Carrier" + i) : null;
            var o = host.CreateObject("M" + i, parent?.Transform);
            var w = (parent ?? o).AddComponent<Wander>();
            w.Centre = new Vector3(rng.Range(-8f, 8f), 0f, rng.Range(-8f, 8f));
            w.Radius = rng.Range(4f, 12f);
            w.Speed = rng.Range(0.01f, 0.05f);
            if (i % 4 == 2)
            {
                o.AddComponent<CharacterMover>();
                w.ByMover = true;
            }
            else o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.5f, 1f);
            if (i % 4 == 3) o.AddComponent<RigidBody>().IsKinematic = true;
        }
        host.Step(400);
        return log;
    }

    [Fact]
    public void Still_triggers_found_through_the_tree_report_the_same_as_testing_each_against_every_mover()
    {
        var byTree = Crowd(byScan: false);
        var byScan = Crowd(byScan: true);
        Assert.True(byScan.Count(e => e.Contains(" enter ")) > 50);
        Assert.True(byScan.Count(e => e.Contains(" exit ")) > 50);
        Assert.Equal(byScan, byTree);
    }

    /// <summary>Random changes of every kind on a small forest of colliders; the world must hear of each one.</summary>
    [Fact]
    public void No_change_to_a_hierarchy_goes_unheard()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var random = new Random(7);
        var nodes = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            var parent = i < 4 ? null : nodes[random.Next(nodes.Count)];
            var o = host.CreateObject("N" + i, parent);
            o.Transform.LocalPosition = new Vector3(random.Next(-3, 4), 0f, random.Next(-3, 4));
            if (i % 3 != 0) o.AddComponent<BoxCollider>().IsTrigger = i % 5 == 0;
            if (i == 6) o.AddComponent<CharacterMover>();
            if (i == 9) o.AddComponent<RigidBody>().IsKinematic = true;
            if (i == 12) o.AddComponent<RigidBody>().UseGravity = false;
            nodes.Add(o.Transform);
        }
        for (var op = 0; op < 400; op++)
        {
            var n = nodes[random.Next(nodes.Count)];
            switch (random.Next(7))
            {
                case 0: n.LocalPosition += new Vector3(random.Next(-2, 3), 0f, random.Next(-2, 3)); break;
                case 1: n.Rotate(Vector3.UnitY, random.Next(0, 360)); break;
                case 2: n.LocalScale = new Vector3(0.5f + random.Next(0, 4) * 0.5f); break;
                case 3:
                    var p = nodes[random.Next(nodes.Count)];
                    if (!n.Descendants(includeSelf: true).Contains(p)) n.SetParent(random.Next(4) == 0 ? null : p, keepWorldPose: random.Next(2) == 0);
                    break;
                case 4: n.SceneObject.SetActive(!n.SceneObject.ActiveSelf); break;
                case 5: Assert.True(float.IsFinite(n.Position.X)); break;
                default:
                    if (n.SceneObject.GetComponent<BoxCollider>() is { } box) box.Enabled = !box.Enabled;
                    break;
            }
            // Checked between changes too: a change of the world's own bookkeeping must not make one unheard.
            Assert.Empty(host.Physics.UnheardChanges());
            if (random.Next(3) == 0) host.Step();
        }
        Assert.True(host.Physics.ColliderCount > 0);
    }
}
