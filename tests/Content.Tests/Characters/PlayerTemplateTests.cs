/*
 * Checks that each playable look has a template, and drives the first one through simulated input
 * on flat ground. The movement tests share a pattern: register content, lay the ground,
 * instantiate the player, wait until its animator applies root motion, then set axes or buttons
 * and step the host. Results are read from the transform, so they cover the controller, animation
 * and physics together.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Characters;
using Islefall.Content.Models;
using Islefall.Game.Character;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Characters;

/// <summary>The player templates walk on the real controller, with the camera behind them.</summary>
public sealed class PlayerTemplateTests
{
    [Fact]
    public void Every_playable_character_is_registered_under_the_player_folder()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        var all = PlayerTemplates.All(host);
        // The count catches surplus templates, and the lookup by name below catches a missing or
        // misnamed one.
        Assert.Equal(CharacterLooks.Players.Count, all.Length);
        Assert.All(CharacterLooks.Players, l => Assert.NotNull(host.Resources.Template(PlayerTemplates.Folder + l.Name)));
    }

    [Theory]
    [InlineData("wall", 1.2f)]        // a crate-high obstacle: vaulted
    [InlineData("jumpUpZone", 1.9f)]  // a ledge: climbed onto
    public void Holding_jump_in_front_of_an_obstacle_gets_over_it(string tag, float height)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        TestScenes.FlatGround(host, 400f, GameLayers.Walkable);
        var block = host.CreateObject("Block");
        block.Tag = tag;
        block.Layer = GameLayers.Walkable;
        // The wall is thin enough to land behind, while the ledge is deep enough to stand on.
        var depth = tag == "wall" ? 1f : 20f;
        // Half the height puts the base at y = 0, and half the depth puts the front face at z = 2
        // in both cases. The wall is centred at z = 2.5 and ends at 3; the ledge is centred at 12
        // and ends at 22.
        block.Transform.Position = new Vector3(0f, height / 2f, 2f + depth / 2f);
        block.AddComponent<BoxCollider>().Size = new Vector3(6f, height, depth);
        var o = host.Instantiate(host.Resources.Template(PlayerTemplates.Folder + CharacterLooks.Players[0].Name)!, Vector3.Zero, Quaternion.Identity);
        var animator = o.GetComponent<Animator>()!;
        // Input given before root motion is on would make the walking distance depend on the
        // landing.
        Assert.True(host.RunUntil(() => animator.ApplyRootMotion, 60));
        // Walk up to it, then jump.
        host.SetAxis(InputAxes.Vertical, 0.25f);
        host.Step(150);
        // The forward axis stays set during and after the jump, so the character keeps pressing
        // towards the obstacle.
        host.Hold(InputButtons.Jump);
        host.Step(20);
        host.Release(InputButtons.Jump);
        host.Step(120);
        var p = o.Transform.Position;
        // The wall's back face is at z = 3, so 3.2 means past it. The ledge asks for height
        // instead: above 1.8 for a top at 1.9.
        if (tag == "wall") Assert.True(p.Z > 3.2f, $"still before the obstacle at {p}");
        else Assert.True(p.Y > height - 0.1f, $"not on the ledge: {p}");
    }

    [Fact]
    public void A_spawned_player_lands_walks_forward_and_keeps_the_camera_behind()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        TestScenes.FlatGround(host, 400f, GameLayers.Walkable);
        var o = host.Instantiate(host.Resources.Template(PlayerTemplates.Folder + CharacterLooks.Players[0].Name)!, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        var character = o.GetComponent<CharacterControl>()!;
        var animator = o.GetComponent<Animator>()!;
        Assert.True(host.RunUntil(() => animator.ApplyRootMotion, 60));
        host.Step(10);
        // Taken after the landing and ten settling steps, so neither counts as walking.
        var start = o.Transform.Position;
        host.SetAxis(InputAxes.Vertical, 0.25f);
        host.Step(120);
        // The expected distance is 2 * 1.5 = 3 units, and the 30 percent margin accepts 2.1 to
        // 3.9.
        var moved = o.Transform.Position - start;
        // "Speed" 0.5 is the walk of the real controller.
        Assert.InRange(moved.Z, 2f * 1.5f * 0.7f, 2f * 1.5f * 1.3f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.2f);
        Assert.InRange(o.Transform.Position.Y, -0.05f, 0.1f);
        var cam = character.m_mainCam!.Transform;
        // The character walks towards +z, so behind it means a smaller z.
        Assert.True(cam.Position.Z < o.Transform.Position.Z, "the camera is behind the character");
        Assert.StartsWith(CharacterNames.LocalPrefix, o.Name);
    }
}
