using System.Diagnostics;
using Islefall.Bench;

// Island render bench: generation and load time, then draw calls, triangles and milliseconds per frame of our
// render path at three viewpoints, beside a bare Raylib loop drawing the same meshes in the same window.
var frames = 120;
string? shots = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--screenshots" && i + 1 < args.Length) shots = args[++i];
}

var load = LoadBench.Run();
Console.WriteLine($"generate island: {load.GenerateMs:F0} ms, meshes: {load.VisualsMs:F0} ms, build scene: {load.BuildMs:F0} ms, total {load.TotalMs:F0} ms (goal < 5000)");
Console.WriteLine($"scene: {load.Objects} objects, {load.Renderers} renderers; a headless frame of the island alone: {LoadBench.StepMs:F2} ms");
Console.WriteLine($"physics: {LoadBench.Colliders} colliders, {LoadBench.PhysicsStepMs:F2} ms a step with nothing moving");

using var window = new WindowBench(shots);
Console.WriteLine();
Console.WriteLine("quality levels: median ms of a whole frame and of the render path alone, with what was drawn");
Console.WriteLine($"{"level",-8} {"viewpoint",-20} {"draws",6} {"triangles",10} {"frame",8} {"fps",6} {"render",8}");
foreach (var r in window.RunLevels(Math.Max(20, frames / 2)))
    Console.WriteLine($"{r.Level,-8} {r.View,-20} {r.DrawCalls,6} {r.Triangles,10} {r.FrameMs,8:F2} {1000.0 / r.FrameMs,6:F1} {r.RenderMs,8:F2}");
Console.WriteLine("goal at Lowest under software rendering: 30 fps (33.3 ms) over the town and from the plane");
Console.WriteLine("(buildings' detail switching off at plane altitude, as before the landing; on at the ground viewpoints)");
Console.WriteLine();
Console.WriteLine("buildings' detail switching at the High level, off (before the landing) and on: draws, triangles, median frame ms");
Console.WriteLine($"{"viewpoint",-20} {"off draws",10} {"off tris",10} {"off ms",8} {"on draws",9} {"on tris",10} {"on ms",8}");
foreach (var r in window.RunDetail(Math.Max(20, frames / 2)))
    Console.WriteLine($"{r.View,-20} {r.OffDraws,10} {r.OffTriangles,10} {r.OffMs,8:F2} {r.OnDraws,9} {r.OnTriangles,10} {r.OnMs,8:F2}");
Console.WriteLine();
Console.WriteLine("at the High level:");
Console.WriteLine("median ms; 'frame' is a whole engine frame of the offline match scene (simulation, physics, drawing);");
Console.WriteLine("'render' is our render path alone (culling, shadow pass, cameras, the HUD); 'bare' clears, draws the sky");
Console.WriteLine("and the same meshes with the same shader, and presents. ratio = render without shadows / bare.");
Console.WriteLine($"{"viewpoint",-20} {"draws",6} {"+shadow",8} {"triangles",10} {"frame",8} {"render",8} {"no shadow",10} {"bare",8} {"ratio",6} {"cull",6}");
foreach (var r in window.Run(frames))
    Console.WriteLine($"{r.Name,-20} {r.DrawCalls,6} {r.ShadowDraws,8} {r.Triangles,10} {r.FrameMs,8:F2} {r.OursMs,8:F2} {r.OursNoShadowMs,10:F2} {r.BareMs,8:F2} {r.OursNoShadowMs / r.BareMs,6:F2} {r.CullMs,6:F2}");
Console.WriteLine($"map camera (top view, drawn when it moves or every 30 frames): {window.MapDraws} draws, {window.MapTriangles} triangles, {window.MapMs:F2} ms a redraw");
Console.WriteLine($"goals: <= 500 draws, <= 150000 triangles, render within 1.2x of bare");
Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB (goal < 1536)");
