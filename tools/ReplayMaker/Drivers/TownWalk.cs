using System.Numerics;
using Islefall.Content.Maps;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker.Drivers;

/// <summary>
/// The player walks the street through the town's middle, looks round to the right and back, glances up at
/// the roofs and down, and jumps once.
/// </summary>
public sealed class TownWalk : Replay
{
    private const string SceneName = TownWalkScene.Name;

    private const int Frames = 1500;

    private static readonly Dictionary<int, string> Moments = new() { [600] = "look right", [900] = "look up at the roofs", [1200] = "jump" };

    public override string Name => "town-walk";

    public override string Scene => SceneName;

    public override int Seed => 1;

    public override float FrameDelta => 0.02f;

    public override IReadOnlyList<Picture> Pictures =>
        [new("town-walk-300", 300), new("town-walk-650", 650), new("town-walk-920", 920), new("town-walk-1203", 1203), new("town-walk-1450", 1450)];

    public override void Drive(ReplaySession session)
    {
        for (var i = 0; i < Frames; i++)
        {
            var input = session.Input;
            input.ReleaseAll();
            if (i is >= 40 and < 1480) input.Script.HoldKey(Key.W);
            if (i is >= 1200 and < 1206) input.Script.HoldKey(Key.Space);
            input.Look = new Vector2(
                i switch { >= 600 and < 650 => 8f, >= 650 and < 700 => -8f, _ => 0f },   // right a little, and back along the street
                i switch { >= 900 and < 930 => -4f, >= 930 and < 960 => 4f, _ => 0f });  // up at the roofs, and down again
            session.Step();
            if (Moments.TryGetValue(i, out var moment)) session.Event(moment);
        }
        session.Input.ReleaseAll();
    }
}
