using System.Numerics;
using Islefall.Content.Hud;
using Islefall.Content.Island;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Maps;

/// <summary>
/// Puts the map into a scene with an island and a HUD: the map camera shows in the corner map and the
/// full-screen map, follows the player with its heading arrow, and sees the marks drawn for it alone: the zone
/// circles, the guide line to the next zone and the player's mark on the full-screen map.
/// </summary>
public static class MapRig
{
    public const string RootName = "MapRig";
    public const string LineName = "MapLine";
    public const string OverlayName = "PlayerConvas";
    public const string EffectName = "WuXiao";
    public const string ZoneRingName = "ZoneRing";
    public const string NextZoneRingName = "NextZoneRing";
    public const string PlanePathName = "PlanePath";

    /// <summary>The HUD's placeholders that stand in for the map picture when there is no map camera.</summary>
    public const string PlaceholderName = "Land";

    /// <summary>The parts of the old round arrow that the turned arrow frames replace.</summary>
    public const string ArrowTipName = "Heading";

    public const string TownLabelName = "TownLabel";
    public const string NorthLabelName = "North";

    /// <summary>The compass letter on the maps (a symbol, the same in every language).</summary>
    public const string NorthText = "N";

    /// <summary>Town names sit this far above the town's middle, in reference units.</summary>
    public const float LabelLift = 16f;

    private static readonly Color TownLabelMuted = new(222, 228, 236);

    /// <summary>Size of the corner map's heading arrow in reference units.</summary>
    public const float ArrowSize = 24f;

    /// <summary>
    /// Connects the HUD under <paramref name="hudRoot"/> to the scene's map camera and builds the marks; scenes
    /// without an island's map camera keep the HUD's placeholders.
    /// </summary>
    public static bool Build(GameHost host, Transform hudRoot)
    {
        using var _ = host.MakeCurrent();
        var refs = host.FindObject(o => o.GetComponent<IslandLayoutObjects>() != null)?.GetComponent<IslandLayoutObjects>();
        var camera = refs?.MapCamera;
        if (refs == null || camera?.Target == null) return false;
        ShowPicture(hudRoot, HudBuilder.MiniMapViewName, camera.Target);
        ShowPicture(hudRoot, HudBuilder.BigMapViewName, camera.Target);
        LabelTowns(host, hudRoot);
        MarkNorth(hudRoot, HudBuilder.MiniMapViewName, 14f);
        MarkNorth(hudRoot, HudBuilder.BigMapViewName, 20f);
        var arrow = BuildArrow(hudRoot);

        var follow = camera.SceneObject.AddComponent<MiniMapCamera>();
        follow.DirIcon = arrow;
        // The island's top-view throttle redraws on every move; following a player, that is every frame.
        SceneObject.Destroy(camera.SceneObject.GetComponent<TopViewCamera>());
        var refresh = camera.SceneObject.AddComponent<MapCameraRefresh>();
        if (Find(hudRoot, HudBuilder.MiniMapViewName) is { } corner && corner.GetComponent<UiImage>() is { } cornerImage && corner.GetComponent<UiRect>() is { } cornerRect)
        {
            refresh.CornerView = cornerImage;
            refresh.CornerReferenceSize = MathF.Max(cornerRect.Size.X, cornerRect.Size.Y);
            refresh.FullPicture = camera.Target;
        }

        var root = host.CreateObject(RootName);
        root.AddComponent<MapLayerGuard>().MapCamera = camera;
        root.AddComponent<MapTargetBinder>();
        BuildLine(host, root.Transform);
        BuildOverlay(host, root.Transform);
        host.CreateObject(EffectName, root.Transform).AddComponent<WuXiaoControl>();
        var segment = MapMarks.RingSegment();
        BuildPlanePath(host, root.Transform, segment);
        if (refs.Zone != null && refs.ZoneCenter != null && refs.ZoneEdge != null)
            BuildRing(host, root.Transform, ZoneRingName, refs.Zone, refs.ZoneCenter, refs.ZoneEdge, segment, MapMarks.ZoneColor);
        if (refs.NextZone is { } next && next.Transform.ChildCount > 0 && refs.NextZoneCenter != null && refs.NextZoneEdge != null)
            BuildRing(host, root.Transform, NextZoneRingName, next.Transform.GetChild(0).SceneObject, refs.NextZoneCenter, refs.NextZoneEdge, segment, MapMarks.NextZoneColor);
        return true;
    }

    /// <summary>Where a world point shows on the full-screen map, in fractions of the picture (y from the top).</summary>
    public static Vector2 BigMapFraction(Vector3 world)
    {
        var rotation = MathEx.Euler(OfflineMatchController.BigMapCameraEuler);
        var local = Vector3.Transform(world - OfflineMatchController.BigMapCameraPosition, Quaternion.Inverse(rotation));
        var span = 2f * OfflineMatchController.BigMapOrthographicSize;
        return new Vector2(0.5f + local.X / span, 0.5f - local.Y / span);
    }

    /// <summary>The towns' and villages' names over the full-screen map, just above each.</summary>
    private static void LabelTowns(GameHost host, Transform hudRoot)
    {
        var data = host.FindObject(o => o.GetComponent<IslandTerrain>() != null)?.GetComponent<IslandTerrain>()?.Data;
        var view = Find(hudRoot, HudBuilder.BigMapViewName)?.GetComponent<UiRect>();
        if (data == null || view == null) return;
        var size = view.Size;
        foreach (var town in data.Towns)
        {
            var f = BigMapFraction(town.Center3);
            if (f.X is < 0f or > 1f || f.Y is < 0f or > 1f) continue;
            var at = (f - new Vector2(0.5f)) * size - new Vector2(0f, LabelLift);
            var label = UiFactory.Text(view.Transform, TownLabelName, town.Name, new Vector2(0.5f, 0.5f), at, new Vector2(160f, 22f), town.IsTown ? 16f : 13f, town.IsTown ? Color.White : TownLabelMuted);
            label.Bold = town.IsTown;
        }
    }

    /// <summary>
    /// Points the map views at <paramref name="target"/>: the corner-map camera, the full-screen map's mark and
    /// the effect below. The first time, the camera leaves the whole-island view it was built with for the
    /// corner map's close one, unless the full-screen map is open.
    /// </summary>
    public static void Follow(Transform target)
    {
        if (MiniMapCamera.Instance is { } map)
        {
            if (map.target == null && !map.isBigMap && map.GetComponent<Camera>() is { } camera)
                camera.OrthographicSize = OfflineMatchController.MiniMapOrthographicSize;
            map.SetTarget(target);
        }
        PlayerConvas.Instance?.SetTarget(target);
        if (WuXiaoControl.Instance is { } effect) effect.targetMove = target;
    }

    /// <summary>
    /// An "N" at the edge of a map view where north (+z) lies: the map camera looks down with its top to the
    /// west, so north is to the right.
    /// </summary>
    private static void MarkNorth(Transform hudRoot, string viewName, float fontSize)
    {
        var view = Find(hudRoot, viewName)?.GetComponent<UiRect>();
        if (view == null) return;
        var centre = OfflineMatchController.BigMapCameraPosition with { Y = 0f };
        var north = BigMapFraction(centre + Vector3.UnitZ * 100f) - BigMapFraction(centre);
        if (north.LengthSquared() < 1e-8f) return;
        var dir = Vector2.Normalize(north);
        // Out to the edge of the square view, then back in by the letter's half size.
        var reach = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        var at = dir * reach * view.Size - dir * (fontSize * 0.8f);
        var label = UiFactory.Text(view.Transform, NorthLabelName, NorthText, new Vector2(0.5f, 0.5f), at, new Vector2(fontSize * 1.6f, fontSize * 1.6f), fontSize, Color.White);
        label.Bold = true;
        // The corner map turns with the view: its letter goes round the rim.
        if (viewName == HudBuilder.MiniMapViewName)
            label.SceneObject.AddComponent<NorthMarker>().Reach = MathF.Min(view.Size.X, view.Size.Y) * 0.5f - fontSize * 0.8f;
    }

    private static void ShowPicture(Transform hudRoot, string name, RenderTexture picture)
    {
        var view = Find(hudRoot, name)?.GetComponent<UiImage>();
        if (view == null) return;
        view.Source = picture;
        view.Color = Color.White;
        foreach (var child in view.Transform.Children)
            if (child.SceneObject.Name == PlaceholderName) child.SceneObject.SetActive(false);
    }

    /// <summary>The heading arrow: the HUD's round mark becomes an arrowhead that picks its turned frame.</summary>
    private static SceneObject? BuildArrow(Transform hudRoot)
    {
        var arrow = Find(hudRoot, HudBuilder.HeadingArrowName);
        if (arrow == null) return null;
        if (arrow.GetComponent<UiImage>() is { } image)
        {
            var frames = MapMarks.ArrowTextures();
            image.Ellipse = false;
            image.Color = Color.White;
            image.Texture = frames[0];
            arrow.AddComponent<HeadingArrowFrames>().Frames = frames;
        }
        if (arrow.GetComponent<UiRect>() is { } rect) rect.Size = new Vector2(ArrowSize, ArrowSize);
        foreach (var child in arrow.Transform.Children)
            if (child.SceneObject.Name == ArrowTipName) child.SceneObject.SetActive(false);
        return arrow;
    }

    private static void BuildLine(GameHost host, Transform parent)
    {
        var o = host.CreateObject(LineName, parent);
        o.Layer = MapMarks.Layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MapMarks.LinePlane();
        r.CastShadows = false;
        r.Material = new Material(MapMarks.LineColor) { Unlit = true, Transparent = true, MainTexture = MapMarks.LineTexture() };
        o.AddComponent<MapLine>();
        // Collapsed until the grounded player first sets it.
        o.Transform.LocalScale = Vector3.Zero;
    }

    private static void BuildOverlay(GameHost host, Transform parent)
    {
        var o = host.CreateObject(OverlayName, parent);
        o.Layer = MapMarks.Layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MapMarks.PlayerMark();
        r.CastShadows = false;
        r.Material = new Material(Color.White) { Unlit = true };
        o.AddComponent<PlayerConvas>();
        // Registered as the overlay instance while awake, then hidden until the full-screen map opens.
        o.SetActive(false);
    }

    private static void BuildPlanePath(GameHost host, Transform parent, Mesh segment)
    {
        var path = host.CreateObject(PlanePathName, parent).AddComponent<MapPlanePath>();
        var o = host.CreateObject(PlanePathName, path.Transform);
        o.Layer = MapMarks.Layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = segment;
        r.CastShadows = false;
        r.Material = new Material(MapMarks.PlanePathColor) { Unlit = true };
        o.SetActive(false);
        path.Segment = o.Transform;
    }

    private static void BuildRing(GameHost host, Transform parent, string name, SceneObject zone, Transform centre, Transform edge, Mesh segment, Color color)
    {
        var ring = host.CreateObject(name, parent).AddComponent<MapZoneRing>();
        ring.Zone = zone;
        ring.Measure = () => (centre.Position, Vector3.Distance(centre.Position, edge.Position));
        ring.Build(segment, color);
    }

    private static SceneObject? Find(Transform root, string name)
    {
        foreach (var t in root.Descendants(includeSelf: true))
            if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }
}
