/*
 * Sets up a headless vehicle scene for the yard tests and offers the shortcuts they share. The
 * constructor makes the host current, registers the content, loads the scene and steps it before
 * it looks up the player and the registry. The host stays current until Dispose, so a test can
 * query it directly for as long as it holds the fixture.
 */
using System.Numerics;
using Islefall.Content.Vehicles;
using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Vehicles;

/// <summary>The vehicle yard, loaded headless at a fixed frame time, with the player and the registry at hand.</summary>
internal sealed class YardFixture : IDisposable
{
    private readonly IDisposable _current;

    public YardFixture(string scene = VehicleYard.SceneName, int seed = 3)
    {
        Host = HeadlessBackend.CreateHost(seed);
        _current = Host.MakeCurrent();
        ContentCatalog.RegisterAll(Host);
        Host.Scenes.Load(scene);
        // These frames must come before the lookups below, which take their results as non-null.
        Host.Step(3);
        Player = Host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;
        Registry = Host.Instances.Get<TransportationManager>()!;
    }

    public GameHost Host { get; }

    public CharacterControl Player { get; }

    public TransportationManager Registry { get; }

    /// <summary>
    /// The search runs anew on each call and measures from where the vehicles stand now. Once a
    /// vehicle has moved, another may be nearer to the given point, so fetch it before driving and
    /// keep it in a local.
    /// </summary>
    public T Vehicle<T>(List<SceneObject> list, Vector3 near) where T : class
        => list.OrderBy(o => Vector3.Distance(o.Transform.Position, near)).First().GetComponent<T>()!;

    public CarControll Car => Vehicle<CarControll>(Registry.carList, VehicleYard.CarAt);

    public BikeControl Bike => Vehicle<BikeControl>(Registry.bikeList, VehicleYard.BikeAt);

    public HorseControl Horse => Vehicle<HorseControl>(Registry.horseList, VehicleYard.HorseAt);

    /// <summary>Runs until landed, then walks forward until something to mount is ahead.</summary>
    public void WalkUntilMountable(int maxFrames = 300)
    {
        Assert.True(Host.RunUntil(() => Player._animator!.ApplyRootMotion, 200), "the player never landed");
        Host.SetAxis(InputAxes.Vertical, 0.5f);
        var found = Host.RunUntil(() => Player.cheakCar, maxFrames);
        // The stick is let go before the assertion, so the player does not walk on past the
        // vehicle in the frames that follow.
        Host.SetAxis(InputAxes.Vertical, 0f);
        Assert.True(found, "nothing to mount came in front of the player");
    }

    public void Press(string button)
    {
        Host.Press(button);
    }

    public void Dispose()
    {
        // Undone in the reverse order of the constructor: the host stops being current before it
        // is disposed.
        _current.Dispose();
        Host.Dispose();
    }
}
