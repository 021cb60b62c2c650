using System.Numerics;
using Islefall.Content;
using Islefall.Game;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.TestKit;

/// <summary>The small scenes many tests stand their objects in.</summary>
public static class TestScenes
{
    /// <summary>A flat box of ground <paramref name="size"/> metres square whose top face is at height 0.</summary>
    public static SceneObject FlatGround(GameHost host, float size, int? layer = null, string name = "Ground")
    {
        var ground = host.CreateObject(name);
        if (layer is { } l) ground.Layer = l;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>A headless host with every scene and template of the game registered.</summary>
    public static GameHost WithContent(int seed)
    {
        var host = HeadlessBackend.CreateHost(seed);
        ContentCatalog.RegisterAll(host);
        return host;
    }

    /// <summary>The offline match on the island, loaded on the calling thread and stepped <paramref name="frames"/> times.</summary>
    public static GameHost IslandMatch(int seed, int frames = 2)
    {
        var host = WithContent(seed);
        host.Scenes.Load(SceneNames.MainOffline);
        host.Step(frames);
        return host;
    }
}
