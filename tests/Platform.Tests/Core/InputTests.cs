/*
 * Checks the path from raw keys to named buttons, axes and on-screen controls, and that recorded
 * input can be played back. The tests change a scripted key or pointer state, call Step so that
 * the host polls it, and then read the result, so a change shows no earlier than the next step.
 * The bindings test needs no host and loads from a temporary folder.
 */
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Platform.Tests.Core;

public class InputTests
{
    [Fact]
    public void Buttons_report_pressed_held_and_released_on_the_right_frames()
    {
        using var host = HeadlessBackend.CreateHost();
        var script = host.Script!;
        script.HoldKey(Key.MouseLeft);
        host.Step();
        Assert.True(host.Input.Pressed(InputButtons.Fire));
        Assert.True(host.Input.Held(InputButtons.Fire));
        host.Step();
        // The key is still down, but Pressed covers just the frame in which it went down, while
        // Held goes on.
        Assert.False(host.Input.Pressed(InputButtons.Fire));
        Assert.True(host.Input.Held(InputButtons.Fire));
        script.ReleaseKey(Key.MouseLeft);
        host.Step();
        Assert.True(host.Input.Released(InputButtons.Fire));
        Assert.False(host.Input.Held(InputButtons.Fire));
        // Press is a tap that needs no release call: the button is pressed in the next step and
        // released in the one after.
        host.Press(InputButtons.Pick);
        host.Step();
        Assert.True(host.Input.Pressed(InputButtons.Pick));
        host.Step();
        Assert.True(host.Input.Released(InputButtons.Pick));
    }

    /// <summary>
    /// Opposite keys cancel, so A with D gives 0. The arrows act like the letter keys, a diagonal
    /// keeps its full 1 on both axes, and the values are reached in a single frame, with no ramp.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S, Key.D }, 1f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.Left, Key.Up }, -1f, 1f)]
    public void Movement_keys_drive_the_axes(Key[] keys, float horizontal, float vertical)
    {
        using var host = HeadlessBackend.CreateHost();
        foreach (var k in keys) host.Script!.HoldKey(k);
        host.Step();
        Assert.Equal(horizontal, host.Input.Axis(InputAxes.Horizontal));
        Assert.Equal(vertical, host.Input.Axis(InputAxes.Vertical));
    }

    [Fact]
    public void A_damaged_bindings_file_falls_back_to_the_defaults_and_a_partial_one_keeps_new_controls()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, InputBindings.FileName), "{\"buttons\": {\"Fire\": [\"F\"]}}");
        var log = new GameLog();
        var bindings = InputBindings.LoadOrCreate(dir, log);
        Assert.Equal(new[] { Key.F }, bindings.Buttons[InputButtons.Fire]);
        Assert.Equal(new[] { Key.Space }, bindings.Buttons[InputButtons.Jump]);
        // The JSON is valid but the key name is unknown, so Fire goes back to its default. The one
        // error in the log, shared by both loads, comes from this load, which means that a partial
        // file is no error.
        File.WriteAllText(Path.Combine(dir, InputBindings.FileName), "{\"buttons\": {\"Fire\": [\"NoSuchKey\"]}}");
        bindings = InputBindings.LoadOrCreate(dir, log);
        Assert.Equal(new[] { Key.MouseLeft }, bindings.Buttons[InputButtons.Fire]);
        Assert.Equal(1, log.Errors);
    }

    private sealed class Walker : Component
    {
        public Vector3 Position;
        public int Shots;

        protected override void Update()
        {
            var input = Host.Input;
            Position += new Vector3(input.Axis(InputAxes.Horizontal), 0, input.Axis(InputAxes.Vertical)) * Time.DeltaTime
                + new Vector3(Host.Random.Range(-0.01f, 0.01f), 0, 0);
            if (input.Pressed(InputButtons.Fire)) Shots++;
        }
    }

    [Fact]
    public void A_recorded_run_replays_exactly()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // Both runs use the same seed and frame count, since Walker draws a random offset in each
        // update and would drift apart otherwise. The host is disposed on return, so the recording
        // is finished before the replay reads it.
        var recording = Path.Combine(dir, "input.jsonl");
        (Vector3, int) Run(HostOptions options, Action<GameHost, int>? drive)
        {
            using var host = new GameHost(options with { Seed = 42 }, new HeadlessBackend());
            Walker w;
            using (host.MakeCurrent()) w = host.CreateObject("w").AddComponent<Walker>();
            for (var f = 0; f < 240; f++)
            {
                drive?.Invoke(host, f);
                host.Step();
            }
            return (w.Position, w.Shots);
        }
        // Taps come at frames 5, 45, 85, 125, 165 and 205, hence 6 shots. W is down for frames 10
        // to 99, which moves the walker 90 / 60 = 1.5 along Z.
        var recorded = Run(new HostOptions { RecordInputPath = recording }, (host, f) =>
        {
            if (f == 10) host.Script!.HoldKey(Key.W);
            if (f == 70) host.Script!.HoldKey(Key.D);
            if (f == 100) host.Script!.ReleaseKey(Key.W);
            if (f % 40 == 5) host.Script!.TapKey(Key.MouseLeft);
        });
        // Without a drive callback the keys can come from the recording alone. The checks for 6
        // shots and a position other than zero rule out two runs that match because nothing
        // happened.
        var replayed = Run(new HostOptions { ReplayInputPath = recording }, null);
        Assert.Equal(6, recorded.Item2);
        Assert.Equal(recorded, replayed);
        Assert.NotEqual(Vector3.Zero, recorded.Item1);
    }

    [Fact]
    public void An_on_screen_button_clicks_and_holds_its_named_input()
    {
        using var host = HeadlessBackend.CreateHost();
        UiButton button;
        var clicks = 0;
        using (host.MakeCurrent())
        {
            var canvas = UiFactory.Canvas(host, "c");
            button = UiFactory.Button(canvas.Transform, "jump", "Jump", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), Color.Blue, () => clicks++);
            button.InputButton = InputButtons.Jump;
        }
        var script = host.Script!;
        // The button is 200 by 100 around the middle of the canvas, so this point is on it and
        // (20, 20), used below, is well outside.
        script.MovePointer(new Vector2(640, 360));
        host.Step();
        Assert.True(button.IsHovered);
        script.HoldKey(Key.MouseLeft);
        host.Step();
        Assert.True(host.Input.Held(InputButtons.Jump));
        Assert.True(host.Ui.PointerOverUi);
        // The click is counted on release, and the named input drops in the same frame.
        script.ReleaseKey(Key.MouseLeft);
        host.Step();
        Assert.Equal(1, clicks);
        Assert.False(host.Input.Held(InputButtons.Jump));
        // Pressed on the button, released beside it: no click.
        script.HoldKey(Key.MouseLeft);
        host.Step();
        script.MovePointer(new Vector2(20, 20));
        script.ReleaseKey(Key.MouseLeft);
        host.Step();
        Assert.Equal(1, clicks);
    }
}
