/*
 * Supplies the smallest scenes in which the online match controller can run. Register puts the
 * character and plane templates and two scene builders on a host; the builders run later, when a
 * scene is loaded, and both go through Controller. That method lays out the ground, points and
 * course and hands them to the controller, adding the zone and its marker only for the main scene.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Net.Tests;

/// <summary>Small online scenes with the real online controller: a ground, a course, a zone with its marker, and a bare character template.</summary>
public static class MatchScenes
{
    public const string CharacterName = "Tester";
    public const string PlanePath = "Test/Plane";
    /// <summary>
    /// The course runs 1000 units along X at a constant height of 300, passing over the middle of
    /// the ground.
    /// </summary>
    public static readonly Vector3 Start = new(-500f, 300f, 0f), End = new(500f, 300f, 0f);

    /// <summary>
    /// Call this on each host before it loads one of these scenes: Controller looks the character
    /// template up by the same path and expects to find it.
    /// </summary>
    public static void Register(GameHost host)
    {
        host.Resources.AddTemplate(OnlineMatchController.PlayerPrefabFolder + CharacterName, new Template(CharacterName, o =>
        {
            o.Tag = GameTags.Player;
            o.AddComponent<NetView>();
            o.AddComponent<NetCharacterView>();
            o.AddComponent<CharacterControl>();
        }));
        host.Resources.AddTemplate(PlanePath, new Template("Plane", o =>
        {
            o.Tag = GameTags.Plane;
            o.AddComponent<NetView>();
            o.AddComponent<Plane>();
            host.CreateObject(Plane.PlayerCreatPosName, o.Transform);
        }));
        host.Scenes.Register(SceneNames.Wait, _ => Controller(host, main: false));
        host.Scenes.Register(SceneNames.Main, _ => Controller(host, main: true));
    }

    private static void Controller(GameHost host, bool main)
    {
        var ground = host.CreateObject("Ground");
        // The box is one unit thick and centred at y = -0.5, so its top lies exactly at y = 0, and
        // it reaches 1000 units each way from the middle.
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // Stays null in the waiting scene, so the controller there gets no zone.
        SceneObject? zone = null;
        if (main)
        {
            zone = host.CreateObject("Zone");
            zone.Transform.LocalScale = new Vector3(3f);
            var rule = zone.AddComponent<DuQuanTrigger>();
            rule.centerPoint = host.CreateObject("Centre", zone.Transform).Transform;
            var edge = host.CreateObject("Edge", zone.Transform);
            // The local offset of 100 is stretched by the zone's scale of 3, so the edge lies 300
            // world units from the centre.
            edge.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
            rule.edgePoint = edge.Transform;
            var marker = host.CreateObject("NextZone").AddComponent<SafeArea>();
            marker.Transform.LocalScale = new Vector3(2.5f);
        }
        // Four points at x = 0, 10, 20 and 30. The same array serves as spawn points and as zone
        // centres, so a change here moves both.
        var points = Enumerable.Range(0, 4).Select(i =>
        {
            var p = host.CreateObject("Point" + i);
            p.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            return p.Transform;
        }).ToArray();
        var left = host.CreateObject("Left");
        left.Transform.Position = Start;
        var right = host.CreateObject("Right");
        right.Transform.Position = End;
        var o = host.CreateObject("OnlineMatchController");
        // The object stays inactive while its components are added and their fields filled, and is
        // switched on last, so the controller doesn't start with half of its references missing.
        o.SetActive(false);
        // A fixed view id gives the controller the same address on every peer, which calls between
        // their controllers depend on.
        o.AddComponent<NetView>().viewID = NetViewIds.OnlineMatchController;
        var c = o.AddComponent<OnlineMatchController>();
        c.leftWayPoints = [left.Transform];
        c.rightWayPoints = [right.Transform];
        c.planeResource = PlanePath;
        c.waitEnemyCreatPos = points;
        c.duQuan = zone;
        c.duQuanPos = points;
        c.playerPrefabs = [host.Resources.Template(OnlineMatchController.PlayerPrefabFolder + CharacterName)!];
        // Short waves, so a test sees the zone move within seconds.
        c.Wave1Time = 2;
        c.Wave1ScaleTime = 2f;
        o.SetActive(true);
    }
}
