namespace Islefall.Platform.Rendering;

/// <summary>What one camera's pass drew: draw calls and triangles after culling, and what culling removed.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public long Triangles;
    public int CulledByFrustum;
    public int CulledByDistance;
    public int CulledByMask;

    public void Add(RenderStats other)
    {
        DrawCalls += other.DrawCalls;
        Triangles += other.Triangles;
        CulledByFrustum += other.CulledByFrustum;
        CulledByDistance += other.CulledByDistance;
        CulledByMask += other.CulledByMask;
    }

    public override readonly string ToString() => $"{DrawCalls} draws, {Triangles} triangles";
}
