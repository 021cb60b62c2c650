using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, normals pointing inward. Boxes wholly outside any
/// plane are not drawn.
/// </summary>
public readonly struct CullingFrustum
{
    private readonly Plane _near, _far, _left, _right, _bottom, _top;

    private CullingFrustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    /// <summary>The view volume of <paramref name="camera"/> at its current pose.</summary>
    public static CullingFrustum FromCamera(Camera camera)
        => Create(camera.Transform.Position, camera.Transform.Rotation, camera.DrawnFieldOfView, camera.Aspect,
            camera.NearClip, camera.FarClip, camera.Orthographic, camera.OrthographicSize);

    /// <summary>A view volume from a pose and lens; <paramref name="fieldOfView"/> is vertical, in degrees.</summary>
    public static CullingFrustum Create(Vector3 position, Quaternion rotation, float fieldOfView, float aspect,
        float near, float far, bool orthographic, float orthographicSize)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var nearPlane = Through(f, position + f * near);
        var farPlane = Through(-f, position + f * far);
        if (orthographic)
        {
            var halfH = orthographicSize;
            var halfW = orthographicSize * aspect;
            return new CullingFrustum(nearPlane, farPlane,
                Through(r, position - r * halfW), Through(-r, position + r * halfW),
                Through(u, position - u * halfH), Through(-u, position + u * halfH));
        }
        var tanV = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var tanH = tanV * aspect;
        return new CullingFrustum(nearPlane, farPlane,
            Through(Vector3.Normalize(f * tanH + r), position), Through(Vector3.Normalize(f * tanH - r), position),
            Through(Vector3.Normalize(f * tanV + u), position), Through(Vector3.Normalize(f * tanV - u), position));
    }

    private static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box)
        => Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);

    /// <summary>True when the point is inside all six planes.</summary>
    public bool Contains(Vector3 p)
        => Side(_near, p) >= 0 && Side(_far, p) >= 0 && Side(_left, p) >= 0 && Side(_right, p) >= 0 && Side(_bottom, p) >= 0 && Side(_top, p) >= 0;

    private static float Side(Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D;

    private static bool Inside(Plane plane, Bounds box)
    {
        // The box corner furthest along the normal decides: if even it is behind the plane, the box is out.
        var n = plane.Normal;
        var p = new Vector3(n.X >= 0 ? box.Max.X : box.Min.X, n.Y >= 0 ? box.Max.Y : box.Min.Y, n.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Side(plane, p) >= 0;
    }
}
