using System.Diagnostics;
using Islefall.Content;

var sw = Stopwatch.StartNew();
var data = IslandGenerator.Generate(IslandSettings.Default);
Console.WriteLine($"generate: {sw.ElapsedMilliseconds} ms");
Console.WriteLine($"towns {data.Towns.Count}, buildings {data.Buildings.Count}, roads {data.Roads.Count}, plants {data.Plants.Count}, obstacles {data.Obstacles.Count}");
Console.WriteLine($"solids {data.Buildings.Sum(b => b.Solids.Count)}, panes {data.Buildings.Sum(b => b.Panes.Count)}, doors {data.Buildings.Sum(b => b.Doors.Count)}");
var l = data.Layout;
Console.WriteLine($"zone cands {l.ZoneCandidates.Count}, areas {l.Areas.Count}, landing {l.LandingTargets.Count}, drops {l.AirDropPoints.Count}, bombs {l.BombCentres.Count}, outdoor loot {l.OutdoorLoot.Count}, nozone {l.NoZoneVolumes.Count}");
foreach (var t in data.Towns) Console.WriteLine($"  {t.Name} {t.Center} r={t.Radius:F0} h={t.Height:F1} b={t.Buildings.Count}");
