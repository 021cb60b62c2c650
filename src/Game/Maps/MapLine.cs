using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Maps;

/// <summary>
/// The guide line on the map from the player to the next zone: a 10 by 10 unit plane stretched from one end to
/// the other, its texture scrolling along it. Ends at the same point, or a zero scale, collapse it.
/// </summary>
public sealed class MapLine : Component
{
    /// <summary>The line's scale per unit of <c>LineScale</c> and length: a 10-unit plane at 0.05 spans half a unit.</summary>
    public const float UnitScale = 0.05f;

    /// <summary>Share of the stretched length the line's centre moves ahead of its start.</summary>
    public const float CentreShift = 0.25f;

    /// <summary>The plane's side, in units before scaling.</summary>
    public const float PlaneSize = 10f;

    /// <summary>Share of each texture repeat along the line that is drawn: the dashes.</summary>
    public const float DashFill = 0.5f;

    public static MapLine? Instance => Instances.Get<MapLine>();

    /// <summary>The dashed line that draws the guide; it takes over from the stretched plane, sharing its material.</summary>
    public LineRenderer? line;

    /// <summary>The line's ends as last set.</summary>
    public Vector3 startPos = Vector3.One;

    /// <summary>The line's far end: the next zone's centre.</summary>
    public Vector3 endPos = Vector3.One;

    /// <summary>Euler angles of the line.</summary>
    public Vector3 rotation;

    /// <summary>The line's own material instance.</summary>
    public Material? material;

    /// <summary>The texture scrolls.</summary>
    public bool isMove;

    /// <summary>Texture step per frame.</summary>
    public Vector2 moveDir;

    /// <summary>The texture offset at which the scroll starts over.</summary>
    public Vector2 resetOffset;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        isMove = false;
        moveDir = new Vector2(0f, 0.01f);
        resetOffset = new Vector2(0f, 100f);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) material = renderer.Material = renderer.Material.Copy();
        line = GetComponent<LineRenderer>();
        if (line == null && renderer != null)
        {
            line = SceneObject.AddComponent<LineRenderer>();
            renderer.Enabled = false;
        }
        if (line != null)
        {
            if (material != null) line.Material = material;
            else material = line.Material;
            line.DashFill = DashFill;
        }
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>The horizontal distance between the ends.</summary>
    public float CalLineLong()
    {
        var dx = startPos.X - endPos.X;
        var dz = startPos.Z - endPos.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The heading from start to end in degrees: 0 along +z, 90 along +x, negative toward −x. Ends one above the
    /// other have no heading and read 0.
    /// </summary>
    public float CalLineAngle()
    {
        var d = CalLineLong();
        if (d <= 0f) return 0f;
        var dx = endPos.X - startPos.X;
        var dz = endPos.Z - startPos.Z;
        var a = MathF.Asin(Math.Clamp(MathF.Abs(dz) / d, 0f, 1f)) * 180f / MathF.PI;
        if (dx >= 0f && dz >= 0f) return 90f - a;
        if (dx > 0f && dz < 0f) return 90f + a;
        if (dx < 0f && dz >= 0f) return a - 90f;
        return 270f - a;
    }

    /// <summary>
    /// Stretches the line from <paramref name="start"/> to <paramref name="end"/>: <paramref name="lineScale"/>
    /// sets its width, <paramref name="lineLength"/> the share of the distance it covers (0 collapses it).
    /// </summary>
    public void SetLine(Vector3 start, Vector3 end, float lineScale, float lineLength)
    {
        startPos = start;
        endPos = end;
        var t = Transform;
        t.LocalScale = new Vector3(UnitScale);
        t.Position = start;
        t.EulerAngles = Vector3.Zero;
        var k = 2f * CalLineLong() * lineLength;
        t.LocalScale = new Vector3(UnitScale * lineScale, UnitScale, UnitScale * k);
        rotation.Y = CalLineAngle();
        t.EulerAngles = rotation;
        // A zero width draws nothing; its texture then needs no repeat either.
        if (material != null) material.TextureScale = new Vector2(1f, lineScale != 0f ? k / lineScale : 0f);
        t.Translate(new Vector3(0f, 0f, k * CentreShift));
        t.Rotate(new Vector3(0f, 180f, 0f));
        if (line != null)
        {
            // The same stretch the plane covers: from the start toward the end, the share lineLength of the way, flat.
            line.Width = PlaneSize * UnitScale * lineScale;
            line.PointCount = 2;
            line.SetPoint(0, start);
            line.SetPoint(1, start + new Vector3(end.X - start.X, 0f, end.Z - start.Z) * lineLength);
        }
        isMove = true;
    }

    protected override void Update()
    {
        if (!isMove || material == null) return;
        if (material.TextureOffset == resetOffset) material.TextureOffset = moveDir;
        material.TextureOffset -= moveDir;
    }
}
