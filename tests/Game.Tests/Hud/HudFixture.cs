/*
 * Supplies the HUD tests with a headless host, a native host that records calls, and a fully wired
 * GamingUI. The constructor creates the host, registers the recorder, runs the caller's set-up and
 * only then builds the HUD, so whatever the set-up prepares is in place when the HUD is activated.
 * Build hangs every element under an inactive root and activates it last. Tests then act through
 * Do, advance time through Seconds and dispose the fixture, which disposes the host.
 */
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Services;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Hud;

/// <summary>A native host that keeps every report and statistic.</summary>
internal sealed class RecordingNativeHost : INativeHost
{
    /// <summary>
    /// Ids stay in call order with duplicates kept, so a test can check how often something was
    /// reported as well as what.
    /// </summary>
    public List<int> Reports { get; } = new();

    /// <summary>
    /// Each pair holds the two arguments in the order they were passed, one entry per call.
    /// </summary>
    public List<(int, int)> Statistics { get; } = new();

    public event Action<HostCall>? Called;

    public void Report(int id) => Reports.Add(id);

    public void ReportStatistic(int value, int value2) => Statistics.Add((value, value2));

    public void SetWebPageAddress(string url) { }

    /// <summary>
    /// Lets a test play the native side. Subscribers run synchronously inside this call, and with
    /// none attached it does nothing.
    /// </summary>
    public void Raise(HostCall call) => Called?.Invoke(call);
}

/// <summary>
/// A HUD with every element the display drives, built the way a scene builds it (inactive until filled), on a
/// headless host at 60 frames per second.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    /// <summary>
    /// The HUD's test classes run one after another: stepping many hosts at once starves the background scene
    /// loads that the match controller's timing tests wait on.
    /// </summary>
    public const string Collection = "Hud";

    /// <summary>
    /// The optional action runs with the host current but before Hud is assigned, so it may prepare
    /// settings or services but must not touch Hud.
    /// </summary>
    public HudFixture(Action<GameHost>? before = null)
    {
        // A fixed seed keeps the host's random draws the same from run to run.
        Host = HeadlessBackend.CreateHost(seed: 5);
        // Registered before the HUD is built, so a lookup made during activation already finds the
        // recorder.
        Host.Instances.Set<INativeHost>(NativeHost);
        using var _ = Host.MakeCurrent();
        before?.Invoke(Host);
        Hud = Build(Host);
    }

    public GameHost Host { get; }

    /// <summary>
    /// The initializer runs before the constructor body, which is why the constructor can register
    /// this object straight away.
    /// </summary>
    public RecordingNativeHost NativeHost { get; } = new();

    public GamingUI Hud { get; }

    /// <summary>Four distinct icons by index; entries 28 and 29 are the empty slots.</summary>
    public static Texture Icon(int seed) => new(1, 1, new[] { new Color((byte)seed, 0, 0) });

    /// <summary>
    /// Drops the rich text tags so tests can compare the words alone; a missing element reads as an
    /// empty string.
    /// </summary>
    public static string Plain(UiText? text) => text == null ? "" : RichText.Strip(text.Text);

    /// <summary>Runs <paramref name="action"/> as code outside a frame would, with this host current.</summary>
    public void Do(Action action)
    {
        // The scope ends when the action returns or throws, so no test leaves this host current by
        // accident.
        using var _ = Host.MakeCurrent();
        action();
    }

    /// <summary>
    /// Converts seconds to whole frames, so 0.9 becomes 54 steps and 0.2 becomes 12. Rounding comes
    /// before the cast because the cast alone would cut a product just below a whole number down by
    /// a frame. Less than half a frame steps nothing.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    private static GamingUI Build(GameHost host)
    {
        var root = host.CreateObject("HUD");
        root.SetActive(false);
        root.AddComponent<UiCanvas>();
        var ui = root.AddComponent<GamingUI>();
        var t = root.Transform;
        // Without a parent the object goes straight under the HUD root. Each one gets a UiRect,
        // which the positioning code below relies on.
        SceneObject Obj(string name, Transform? parent = null)
        {
            var o = new SceneObject(name, parent ?? t);
            o.AddComponent<UiRect>();
            return o;
        }
        UiText Text(string name, Transform? parent = null) => Obj(name, parent).AddComponent<UiText>();
        UiImage Image(string name, Transform? parent = null) => Obj(name, parent).AddComponent<UiImage>();

        ui.leaveButton = Obj("leave");
        ui.driveButton = Obj("drive");
        ui.playerPanel = Obj("playerPanel");
        ui.gliderPanel = Obj("gliderPanel");
        ui.drivePanel = Obj("drivePanel");
        ui.aim = Obj("aim");
        ui.lookAround = Obj("lookAround");
        ui.lookAround.SetActive(false); // not in the HUD's start-up list: the scene starts it hidden
        ui.deathPanel = Obj("deathPanel");
        ui.aimPanel = Obj("aimPanel");
        ui.aimPanel.AddComponent<UiImage>();
        ui.miniMap = Obj("miniMap");
        ui.bigMap = Obj("bigMap");
        ui.tankFireButton = Obj("tankFire");
        ui.pickButton = Obj("pick");
        ui.pausePanel = Obj("pausePanel");
        ui.waitTime = Text("waitTime");
        ui.waitTimeCount = Text("waitTimeCount");
        // The label gets a parent of its own, so code that switches a label's parent on or off
        // cannot switch off the whole HUD. The feed, poison, paradrop, bomb and scope labels are
        // built the same way.
        ui.headShot = Text("headShot", Obj("headShotBack").Transform);
        ui.arHp = Text("arHp");
        ui.heartHPText = Text("heartHP");
        ui.medical = Text("medical");
        ui.killText = Text("kills");
        ui.aliveText = Text("alive");
        ui.playerNameText = Text("playerName");
        ui.armourImage = Image("armourImage");
        ui.heartImage = Image("heartImage");
        ui.medicalColdIma = Image("medicalCold");
        ui.tankFireColdIma = Image("tankCold");
        ui.fireColdIma = Image("fireCold");
        ui.killReport = Text("killReport", Obj("feed").Transform);
        ui.leftHurt = Image("leftHurt");
        ui.rightHurt = Image("rightHurt");
        ui.upHurt = Image("upHurt");
        ui.downHurt = Image("downHurt");
        ui.weapon01 = Image("weapon01");
        ui.weapon02 = Image("weapon02");
        ui.weapon03 = Image("weapon03");
        // Entry i is a separate texture with red value i, so reference comparisons can tell the
        // slots apart. Icons made elsewhere with seeds from 100 up cannot be mistaken for these.
        ui.Weapons = Enumerable.Range(0, 30).Select(i => (Texture?)Icon(i)).ToArray();
        ui.dapaiming = Text("dapaiming");
        ui.xiaopaiming = Text("xiaopaiming");
        ui.paimingdefen = Text("paimingdefen");
        ui.jishashu = Text("jishashu");
        ui.jishadefen = Text("jishadefen");
        ui.zongdefen = Text("zongdefen");
        ui.jiangli = Text("jiangli");
        ui.dangerous = Text("dangerous");
        ui.inPosion = Image("inPosion");
        var aim = ui.aim.Transform;
        // Arms rest 14 units from the centre. UI y grows downwards, so the upper arm has the
        // negative value.
        UiImage Arm(string name, float x, float y)
        {
            var image = Image(name, aim);
            image.GetComponent<UiRect>()!.Position = new Vector2(x, y);
            return image;
        }
        ui.up = Arm("up", 0, -14);
        ui.down = Arm("down", 0, 14);
        ui.left = Arm("left", -14, 0);
        ui.right = Arm("right", 14, 0);
        ui.mid = Arm("mid", 0, 0);
        ui.poisonText = Text("poisonText", Obj("poisonBack").Transform);
        ui.paradropText = Text("paradropText", Obj("paradropBack").Transform);
        ui.bombText = Text("bombText", Obj("bombBack").Transform);
        ui.pingText = Text("ping");
        ui.aimPanelImg = new Texture?[] { Icon(100), Icon(101), Icon(102), Icon(103) };
        // The index is the scope slot, and each label's parent is the group that gets shown or
        // hidden with it.
        ui.aimLevel = new UiText?[] { Text("level1", Obj("scope1").Transform), Text("level2", Obj("scope2").Transform) };
        var map = Obj("mapFrame");
        map.GetComponent<UiRect>()!.Size = new Vector2(190, 190);
        // The marks have a container inside the map frame so that a test can rotate the container
        // alone. Shown marks are placed beside it, under the frame.
        var marks = Obj("marks", map.Transform);
        marks.GetComponent<UiRect>()!.Fill();
        UiImage Mark(string name, float x, float y)
        {
            var image = Image(name, marks.Transform);
            var rect = image.GetComponent<UiRect>()!;
            rect.Position = new Vector2(x, y);
            rect.Size = new Vector2(8, 40);
            // Alpha 0 keeps the template itself invisible; a shown mark takes the same colour with
            // alpha 255.
            image.Color = new Color(250, 200, 90, 0);
            return image;
        }
        // The order is part of the contract: GamingUI.SoundRight and GamingUI.SoundUp index into
        // this array, so moving an entry would make a sound point the wrong way.
        ui.SoundDir = new UiImage?[] { Mark("L", -70, 0), Mark("R", 70, 0), Mark("U", 0, -70), Mark("D", 0, 70) };
        // Activation comes last because it lets the HUD's start-up code run, and by now that code
        // finds its fields filled.
        root.SetActive(true);
        return ui;
    }

    public void Dispose() => Host.Dispose();
}
