using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.Terrain;

namespace Islefall.Content.Island;

/// <summary>What the waiting scenes need: a small walled yard on a islet, its spawn points and meshes.</summary>
public sealed record WaitingPrepared(Heightfield Field, Mesh Ground, Mesh Walls, Mesh Sea, Texture SeaTexture, IReadOnlyList<SolidBox> Solids,
    IReadOnlyList<Vector3> SpawnPoints, IReadOnlyList<Vector3> LeftWayPoints, IReadOnlyList<Vector3> RightWayPoints, Vector3 SeaLevel);
