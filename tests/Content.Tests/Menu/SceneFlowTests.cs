/*
 * Checks how scenes are registered and reached: their build positions, the timed change from start
 * scene to menu, quitting from the menu, and whether the scenes of the list load without logged
 * errors. Each test makes its own headless host with the content registered, so nothing carries
 * over between them.
 */
using Islefall.Game;
using Islefall.Game.Menu;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Menu;

public class SceneFlowTests
{
    private static GameHost NewHost()
    {
        var host = HeadlessBackend.CreateHost();
        ContentCatalog.RegisterAll(host);
        return host;
    }

    [Fact]
    public void The_build_list_keeps_its_fixed_positions()
    {
        using var host = NewHost();
        for (var i = 0; i < ContentCatalog.SceneOrder.Count; i++)
            Assert.Equal(i, host.Scenes.BuildIndexOf(ContentCatalog.SceneOrder[i]));
        // The loop above holds for any order of the list, as it compares the list with itself;
        // these two literal positions are what fails when scenes are moved.
        Assert.Equal(3, host.Scenes.BuildIndexOf(SceneNames.Wait));
        Assert.Equal(4, host.Scenes.BuildIndexOf(SceneNames.WaitOffline));
    }

    [Fact]
    public void The_start_scene_opens_the_menu_after_half_a_second_and_quit_ends_the_program()
    {
        using var host = NewHost();
        host.Scenes.Load(SceneNames.Start);
        host.Step(2);
        Assert.Equal(SceneNames.Start, host.Scenes.Active.Name);
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == SceneNames.Begin, 60));
        // The lower bound shows that the menu doesn't open early, and the upper one allows a few
        // frames for the change of scene.
        Assert.InRange(host.Time.Time, StartSceneLoader.Delay, StartSceneLoader.Delay + 0.1f);
        host.Step();
        var quit = host.FindObject(o => o.Name == "QuitButton")!.GetComponent<UiButton>()!;
        // Quit is pressed through scripted pointer input instead of a direct call, so hit testing
        // is covered too. Press and release need a frame each, or the button would not see both.
        host.Script!.MovePointer(quit.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center);
        host.Script.HoldKey(Key.MouseLeft);
        host.Step();
        host.Script.ReleaseKey(Key.MouseLeft);
        host.Step();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Every_scene_of_the_build_list_builds_without_errors()
    {
        using var host = NewHost();
        // The scenes are loaded one after another in the same host, so leaving each scene for the
        // next is covered as well.
        foreach (var name in ContentCatalog.SceneOrder)
        {
            host.Scenes.Load(name);
            host.Step(3);
            Assert.Equal(name, host.Scenes.Active.Name);
        }
        Assert.Equal(0, host.Log.Errors);
    }
}
