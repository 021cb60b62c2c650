using System.Numerics;
using Islefall.Game;
using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>A test component with handlers of every wire type; it records what ran, in order.</summary>
public sealed class Recorder : Component
{
    public const int SceneViewId = 7;

    public List<string> Calls { get; } = new();

    [RPC]
    public void Note(int value) => Calls.Add($"Note {value}");

    [RPC]
    public void Note(string value) => Calls.Add($"Note '{value}'");

    [RPC]
    public void Place(string name, Vector3 position, Quaternion rotation, int a, int b) => Calls.Add($"Place {name} {position.X} {a} {b}");

    [RPC]
    public void Mixed(bool flag, byte small, float f, Team team) => Calls.Add($"Mixed {flag} {small} {f} {team}");

    [RPC]
    public void Six(float a, float b, float c, float d, float e, float f) => Calls.Add($"Six {a + b + c + d + e + f}");

    /// <summary>Put beside the online match controller, it counts the kill reports that reach this peer.</summary>
    [RPC]
    public void ReportDeathInfo(string killer, string victim, int killType) => Calls.Add($"Kill {killer} {victim} {killType}");

    [RPC]
    public void Boom() => throw new InvalidOperationException("a handler that fails");
}
