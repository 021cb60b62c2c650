/*
 * Checks the enter, stay and leave reports that a trigger volume and the colliders inside it
 * receive as they move, shrink, appear, switch off or vanish. A test builds a host, makes it
 * current, places objects through Zone and Entrant, runs a number of steps and then reads what the
 * handlers recorded. ContactLog keeps strings such as "TriggerEnter:Player", where the name is
 * that of the other object in the pair, so the zone's log names entrants and an entrant's log
 * names the zone. StayCounter counts stay calls instead, since those repeat on every step of
 * contact.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>Moves its object along x by a fixed amount every frame, with no body.</summary>
    private sealed class Slide : Component
    {
        public float PerFrame { get; set; }

        /// <summary>
        /// The position is written straight to the transform, so physics gets no velocity and must
        /// notice the new pose by itself.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(PerFrame, 0, 0);
    }

    /// <summary>
    /// The object's scale sets the size of the volume: a scale of 4 reaches 2 units either side of
    /// the centre. The log sits on the collider's own object, where its reports arrive.
    /// </summary>
    private static (BoxCollider Zone, ContactLog ZoneLog) Zone(GameHost host, Vector3 at, float scale)
    {
        var o = host.CreateObject("Zone");
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return (box, o.AddComponent<ContactLog>());
    }

    /// <summary>
    /// Adds a log to a solid unit box, which reaches half a unit either side of its position.
    /// </summary>
    private static (BoxCollider Box, ContactLog Log) Entrant(GameHost host, string name, Vector3 at)
    {
        var box = PhysicsFixtures.StaticBox(host, name, at, Vector3.One);
        return (box, box.SceneObject.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_shrinking_volume_reports_enter_once_and_leave_once_on_both_sides()
    {
        using var host = PhysicsFixtures.Host();
        // Declared after the host, so it is disposed first, while the host still exists.
        using var _ = host.MakeCurrent();
        var (zone, zoneLog) = Zone(host, Vector3.Zero, 20f);
        var (_, playerLog) = Entrant(host, "Player", new Vector3(5, 0, 0));
        PhysicsFixtures.Steps(host, 5);
        Assert.Equal(new[] { "TriggerEnter:Player" }, zoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, playerLog.Events);
        // Shrink every frame until the half size (scale / 2) is well inside the entrant's near face at 4.5.
        while (zone.Transform.LocalScale.X > 7f)
        {
            // From 20 it takes 40 shrinks to bring the scale under 9, where the half size passes
            // the face at 4.5, and 52 to end the loop just under 7. The leave therefore happens
            // during the loop, with a margin of a whole unit by its end.
            zone.Transform.LocalScale *= 0.98f;
            host.Step();
        }
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Player", "TriggerExit:Player" }, zoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, playerLog.Events);
    }

    [Fact]
    public void A_shrinking_cylinder_zone_lets_a_walker_out()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var zone = host.CreateObject("Zone");
        // With the scale acting as a diameter, the radius goes from 50 to 25, so the walker at 30
        // starts inside and ends outside.
        zone.Transform.LocalScale = new Vector3(100f, 1f, 100f);
        var cylinder = zone.AddComponent<CylinderCollider>();
        cylinder.IsTrigger = true;
        cylinder.Height = 200f;
        var log = zone.AddComponent<ContactLog>();
        var walker = host.CreateObject("Player").AddComponent<CharacterMover>();
        walker.Transform.Position = new Vector3(30, 0, 0);
        PhysicsFixtures.Steps(host, 3);
        while (zone.Transform.LocalScale.X > 50f)
        {
            // Half a unit a frame takes 100 frames from 100 to 50. The y scale stays at 1, so the
            // height is untouched and the leave can come from the radius alone.
            zone.Transform.LocalScale = new Vector3(zone.Transform.LocalScale.X - 0.5f, 1f, zone.Transform.LocalScale.Z - 0.5f);
            host.Step();
        }
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Player", "TriggerExit:Player" }, log.Events);
    }

    [Fact]
    public void A_collider_moved_by_its_transform_alone_enters_and_leaves()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var (_, zoneLog) = Zone(host, Vector3.Zero, 4f);
        var (plane, _) = Entrant(host, "Plane", new Vector3(-10, 0, 0));
        // In 100 frames the box travels from -10 to 10. It overlaps the zone while its centre is
        // within 2.5 of the origin (2 for the zone plus 0.5 for the box), so both the enter and
        // the leave fall well inside the run.
        plane.SceneObject.AddComponent<Slide>().PerFrame = 0.2f;
        host.Step(100);
        Assert.Equal(new[] { "TriggerEnter:Plane", "TriggerExit:Plane" }, zoneLog.Events);
    }

    [Fact]
    public void A_volume_spawned_on_top_of_entrants_reports_each_once()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var (_, aLog) = Entrant(host, "A", new Vector3(0.5f, 0, 0));
        var (_, bLog) = Entrant(host, "B", new Vector3(-0.5f, 0, 0.5f));
        var mover = host.CreateObject("Walker").AddComponent<CharacterMover>();
        mover.Transform.Position = new Vector3(0, -1, -0.5f);
        PhysicsFixtures.Steps(host, 3);
        // The entrants have already been stepped in place, so nothing crosses the zone's boundary;
        // the overlap at its creation has to raise the enters.
        var (_, blastLog) = Zone(host, Vector3.Zero, 3f);
        PhysicsFixtures.Steps(host, 10);
        // Sorted by name, so this check does not depend on the order in which the three enters
        // arrive.
        Assert.Equal(new[] { "TriggerEnter:A", "TriggerEnter:B", "TriggerEnter:Walker" }, blastLog.Events.OrderBy(e => e));
        Assert.Equal(new[] { "TriggerEnter:Zone" }, aLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, bLog.Events);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_either_side_removes_the_pair_without_a_leave()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var (zone, zoneLog) = Zone(host, Vector3.Zero, 10f);
        var (a, aLog) = Entrant(host, "A", new Vector3(1, 0, 0));
        var (b, _) = Entrant(host, "B", new Vector3(-1, 0, 0));
        var (c, _) = Entrant(host, "C", new Vector3(0, 0, 2));
        PhysicsFixtures.Steps(host, 3);
        Assert.Equal(3, zoneLog.Events.Count);
        // Three ways to end a pair without moving apart: collider off, object inactive, object
        // destroyed. A leave is reserved for a real separation, so none may be logged here.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        SceneObject.Destroy(c.SceneObject);
        PhysicsFixtures.Steps(host, 5);
        Assert.DoesNotContain(zoneLog.Events, e => e.StartsWith("TriggerExit"));
        Assert.DoesNotContain(aLog.Events, e => e.StartsWith("TriggerExit"));
        // Coming back inside is a fresh entry.
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        PhysicsFixtures.Steps(host, 3);
        // The log still holds the first enter, so a count of 2 means exactly one more. It also
        // shows that the pair was forgotten while A was off; a remembered pair would give no
        // second enter.
        Assert.Equal(2, zoneLog.Count("TriggerEnter:A"));
        Assert.Equal(2, zoneLog.Count("TriggerEnter:B"));
        // The volume switched off: no leave for anyone.
        zone.Enabled = false;
        PhysicsFixtures.Steps(host, 3);
        Assert.DoesNotContain(zoneLog.Events, e => e.StartsWith("TriggerExit"));
        Assert.DoesNotContain(aLog.Events, e => e.StartsWith("TriggerExit"));
    }

    [Fact]
    public void Trigger_reports_go_out_ordered_by_id_and_the_same_way_every_run()
    {
        static List<string> Run()
        {
            using var host = PhysicsFixtures.Host();
            using var _ = host.MakeCurrent();
            var (_, log) = Zone(host, Vector3.Zero, 10f);
            // Created from E9 down to E0, so creation order runs against both name and x order.
            // The expected list, E9 first, can then only come from the order of creation. Centres
            // from -4.5 to 4.5 keep all ten inside the zone's half size of 5.
            for (var i = 9; i >= 0; i--) Entrant(host, "E" + i, new Vector3(i - 4.5f, 0, 0));
            PhysicsFixtures.Steps(host, 3);
            return log.Events;
        }
        var first = Run();
        Assert.Equal(Enumerable.Range(0, 10).Reverse().Select(i => "TriggerEnter:E" + i), first);
        // The second run builds its own host from nothing, so an order that varied between runs
        // would show up here.
        Assert.Equal(first, Run());
    }

    /// <summary>Counts stays in a base class, so the handler its subclass runs is declared one level up.</summary>
    private class StayCounter : Component
    {
        public int Stays { get; private set; }

        public int Hits { get; private set; }

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnCollisionStay(Collision collision) => Hits++;
    }

    private sealed class DerivedStayCounter : StayCounter;

    [Fact]
    public void Stay_reports_reach_handlers_declared_on_a_base_class_and_on_a_body_object()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var (zone, _) = Zone(host, Vector3.Zero, 10f);
        var onZone = zone.SceneObject.AddComponent<DerivedStayCounter>();
        // A box resting on a floor inside the zone: its collider on a child, its body and counter on the parent.
        var floor = PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0f, -1f, 0f), new Vector3(8f, 1f, 8f));
        var crate = host.CreateObject("Crate");
        // The floor's top is at -0.5 and the crate's underside starts at -0.3, so it falls 0.2
        // before the first contact. That is why the lower bound for hits is below the one for
        // stays.
        crate.Transform.Position = new Vector3(0f, 0.2f, 0f);
        crate.AddComponent<RigidBody>();
        var onCrate = crate.AddComponent<StayCounter>();
        host.CreateObject("Shell", crate.Transform).AddComponent<BoxCollider>();
        PhysicsFixtures.Steps(host, 30);
        // The zone overlaps both floor and crate and may get two stays a step, so just a lower
        // bound is checked.
        Assert.True(onZone.Stays >= 20, $"{onZone.Stays} stays on the zone");
        // Thirty steps allow one stay each; a report delivered twice to the crate would break the
        // upper bound.
        Assert.InRange(onCrate.Stays, 20, 30);
        Assert.InRange(onCrate.Hits, 10, 30);
        // The floor has had reports with nobody to hear them; a handler added now hears the next ones.
        var onFloor = floor.SceneObject.AddComponent<StayCounter>();
        PhysicsFixtures.Steps(host, 10);
        Assert.InRange(onFloor.Stays, 8, 20);
        Assert.InRange(onFloor.Hits, 8, 10);
    }
}
