using System.Diagnostics;
using Islefall.Bench;
using Islefall.Content;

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
Console.WriteLine($"scene: {load.Objects} objects, {load.Renderers} renderers");

using var window = new WindowBench(shots);
Console.WriteLine();
Console.WriteLine($"{"viewpoint",-20} {"draws",6} {"triangles",10} {"ours ms",8} {"bare ms",8} {"ratio",6}");
foreach (var r in window.Run(frames))
    Console.WriteLine($"{r.Name,-20} {r.DrawCalls,6} {r.Triangles,10} {r.OursMs,8:F2} {r.BareMs,8:F2} {r.OursMs / r.BareMs,6:F2}");
Console.WriteLine($"map camera (top view, drawn when it moves or every 30 frames): {window.MapDraws} draws, {window.MapTriangles} triangles, {window.MapMs:F2} ms a redraw");
Console.WriteLine($"goals: <= 500 draws, <= 150000 triangles, ours within 1.2x of bare");
Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB (goal < 1536)");
