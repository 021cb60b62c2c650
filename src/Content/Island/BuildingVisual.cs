using System.Numerics;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Island;

/// <summary>A building's meshes in its own frame: the detailed shell, the far shell and the interior.</summary>
public sealed record BuildingVisual(BuildingPlan Plan, Mesh Shell, Mesh FarShell, Mesh Interior);
