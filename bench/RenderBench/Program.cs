/*
 * Reads the command line and runs one of three reports. With --approach it hands over to
 * ApproachBench and ends. Otherwise it measures loading without a window first, then opens the
 * window bench; --breakdown prints draw counts by kind and stops there. The full report goes on
 * with the quality levels, the detail switching and the comparison with the bare loop at the High
 * level, and closes with the process's peak memory.
 */
using System.Diagnostics;
using Islefall.Bench;
using Islefall.Bench.Kit;

// Island render bench: generation and load time, then draw calls, triangles and milliseconds per frame of our
// render path at three viewpoints, beside a bare Raylib loop drawing the same meshes in the same window.
var frames = 120;
// Stays null without --screenshots, and the approach run then saves no pictures. Both the approach
// and the window bench receive it.
string? shots = null;
// Each option takes its value by advancing i. An option left without a value at the end is passed
// over, as are names not known here, since the approach options are read in a second loop. A
// repeated option keeps its last value, and a value that is not a whole number throws.
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--screenshots" && i + 1 < args.Length) shots = args[++i];
}

if (args.Contains("--approach"))
{
    // --approach [--scene NAME] [--window FROM TO] [--finish] [--cap FPS] [--screenshots DIR [--shot-frames A,B,..]]
    var from = 1500;
    // Both ends are measured, so the default window is 1,301 frames. At 0.0333 s each it runs from
    // about 50 s to 93 s of game time; the frames before it are played but not counted.
    var to = 2800;
    // Pictures are saved at these frames only if --screenshots names a folder; a progress line is
    // printed for those inside the window either way.
    var shotFrames = new[] { 1500, 2000, 2500, 2800 };
    var scene = Islefall.Game.SceneNames.WaitOffline;
    // Zero means no cap. A cap also changes the figure that is judged, from the median frame to
    // the mean frame period.
    var cap = 0;
    for (var i = 0; i < args.Length; i++)
    {
        // Needs both numbers after it, hence i + 2; with only one the option is ignored and the
        // defaults stay.
        if (args[i] == "--window" && i + 2 < args.Length)
        {
            from = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            to = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
        else if (args[i] == "--cap" && i + 1 < args.Length) cap = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        else if (args[i] == "--shot-frames" && i + 1 < args.Length)
            shotFrames = args[++i].Split(',').Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }
    Report.Header("RenderBench: the parachute's approach");
    ApproachBench.Run(new ApproachBench.Options(scene, from, to, args.Contains("--finish"), shots, shotFrames, cap));
    Report.Footer();
    return;
}

Report.Header("RenderBench");
// Must come before the lines below: Run also fills LoadBench's static StepMs, PhysicsStepMs and
// Colliders, which are zero until then.
var load = LoadBench.Run();
Console.WriteLine($"generate island: {load.GenerateMs:F0} ms, meshes: {load.VisualsMs:F0} ms, build scene: {load.BuildMs:F0} ms, total {load.TotalMs:F0} ms (goal < 5000)");
Console.WriteLine($"scene: {load.Objects} objects, {load.Renderers} renderers; a headless frame of the island alone: {LoadBench.StepMs:F2} ms");
Console.WriteLine($"physics: {LoadBench.Colliders} colliders, {LoadBench.PhysicsStepMs:F2} ms a step with nothing moving");

// Opened only after the load figures are taken, and disposed on leaving the program, by the early
// return too.
using var window = new WindowBench(shots);
if (args.Contains("--breakdown"))
{
    foreach (var (view, pass, kinds) in window.Breakdown())
        Console.WriteLine($"{view} ({pass}): " + string.Join(", ", kinds.Select(k => $"{k.Kind} {k.Draws}")));
    return;
}
Console.WriteLine();
Console.WriteLine("quality levels: median ms of a whole frame and of the render path alone, with what was drawn");
Console.WriteLine($"{"level",-8} {"viewpoint",-20} {"draws",6} {"triangles",10} {"frame",8} {"fps",6} {"render",8}");
// Half the requested frames but at least 20, so the medians keep enough samples: 120 gives 60, 30
// gives 20.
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
Console.WriteLine("draws per pass: 'screen' the player's camera, 'shadow' the sun's depth pass (casters whose shadow cannot");
Console.WriteLine("reach the view left out: 'dropped'), the map camera's redraw below; 'all' = screen + shadow + map.");
Console.WriteLine("times: ms per frame, over alternating rounds of 6 frames; 'ours' is the render path alone (culling, grouping,");
Console.WriteLine("shadow pass, cameras, the HUD), 'bare' replays the same calls (the same meshes, the same instanced calls, the");
Console.WriteLine("same depth pass) with the same shaders and no per-call state, then the same interface through the backend's");
Console.WriteLine("own interface drawing. ratios are taken round by round.");
// Held in a list because the rows are walked twice below, and so that all measuring is finished
// before the map camera's figures are read.
var rows = window.Run(frames).ToList();
Console.WriteLine($"map camera (top view, redrawn when it moves or every 30 frames): {window.MapDraws} draws, {window.MapTriangles} triangles, {window.MapMs:F2} ms a redraw");
Console.WriteLine($"{"viewpoint",-20} {"screen",6} {"shadow",7} {"dropped",8} {"map",4} {"all",5} {"triangles",10} {"frame ms",9} {"cull ms",8}");
// The 'all' column adds one whole map redraw to every viewpoint, though the map is not redrawn
// each frame: 200 screen, 80 shadow and 40 map draws show as 320.
foreach (var r in rows)
    Console.WriteLine($"{r.Name,-20} {r.DrawCalls,6} {r.ShadowDraws,7} {r.DroppedCasters,8} {window.MapDraws,4} {r.DrawCalls + r.ShadowDraws + window.MapDraws,5} {r.Triangles,10} {r.FrameMs,9:F2} {r.CullMs,8:F2}");
foreach (var r in rows)
{
    Report.Line($"-- {r.Name}");
    // The same sum as the 'all' column, held against the goal. The triangle count below is the
    // viewpoint's own, without the map's.
    Report.Value("draw calls, all passes", r.DrawCalls + r.ShadowDraws + window.MapDraws, "F0", "", Goal.AtMost(500, ""));
    Report.Value("triangles", r.Triangles, "F0", "", Goal.AtMost(150000, ""));
    Report.Figure("ours ms", r.Ours, "F2", " ms");
    Report.Figure("bare, with shadow ms", r.BareShadow, "F2", " ms");
    Report.Figure("ours, no shadow ms", r.OursNoShadow, "F2", " ms");
    Report.Figure("bare ms", r.Bare, "F2", " ms");
    // Each ratio compares like with like: shadow pass on both sides here, on neither in the next.
    Report.Figure("ratio ours / bare, with shadow", Samples.Ratio(r.Ours, r.BareShadow, "ratio"), "F2", "x", Goal.Within(1.2));
    Report.Figure("ratio ours / bare, no shadow", Samples.Ratio(r.OursNoShadow, r.Bare, "ratio"), "F2", "x", Goal.Within(1.2));
}
// The peak covers the whole process, so the island built by LoadBench counts as well as the
// window's work. Bytes are divided by 1024 twice, and the limit of 1536 is 1.5 GB.
Report.Value("peak working set", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), "F0", " MB", Goal.Below(1536, " MB"));
Report.Footer();
