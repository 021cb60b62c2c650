/*
 * Draws the scene's line renderers as flat textured quads through rlgl's immediate batch.
 * DrawLines skips lines that are disabled, empty or hidden from the camera, then widens each piece
 * sideways into a quad whose corners go through Corner into the backend's coordinates. The batch
 * is drawn later with whatever render state is then set, so it is flushed before depth writes or
 * culling are switched back.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Raylib_cs;

namespace Islefall.Platform.Backends.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly List<LinePiece> _linePieces = new();

    /// <summary>
    /// The line renderers the camera sees by layer, each piece as a ribbon turned toward the camera, textured
    /// across its width and along the line. Drawn after the world, through the immediate batch, both sides.
    /// </summary>
    private void DrawLines(GameHost host, Rendering.Camera cam)
    {
        var lines = host.Rendering.Lines;
        if (lines.Count == 0) return;
        var forward = cam.Transform.Forward;
        Rlgl.DisableBackfaceCulling();
        foreach (var line in lines)
        {
            if (!line.IsActiveAndEnabled || line.PointCount < 2 || line.Width <= 0f) continue;
            // The layer is a bit index: layer 3 tests bit value 8 of the mask.
            if ((cam.CullingMask & (1u << line.SceneObject.Layer)) == 0) continue;
            line.Pieces(_linePieces);
            if (_linePieces.Count == 0) continue;
            var material = line.Material;
            var texture = material.MainTexture != null ? TextureFor(material.MainTexture) : _white;
            var tint = material.Tint;
            if (material.Transparent) Rlgl.DisableDepthMask();
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            var half = line.Width * 0.5f;
            foreach (var piece in _linePieces)
            {
                var dir = piece.To - piece.From;
                // Perpendicular to both the piece and the view direction. Seen end-on the product
                // is nearly zero, so world up replaces the view direction; a vertical or
                // zero-length piece then falls back to the X axis, as normalising zero would give
                // NaN.
                var side = Vector3.Cross(dir, forward);
                if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitY);
                if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
                side = Vector3.Normalize(side) * half;
                var u0 = material.TextureOffset.X;
                // An offset of 0.25 with a scale of 2 spans 0.25 to 2.25 across the width.
                var u1 = u0 + material.TextureScale.X;
                Corner(piece.From - side, u0, piece.FromV);
                Corner(piece.From + side, u1, piece.FromV);
                Corner(piece.To + side, u1, piece.ToV);
                Corner(piece.To - side, u0, piece.ToV);
                DrawCalls++;
                Triangles += 2;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (material.Transparent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        var gl = Flip(p);
        // The texture coordinate must be set first, because Vertex3f stores the current one with
        // the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(gl.X, gl.Y, gl.Z);
    }
}
