/*
 * Checks the marks that show where a sound came from. SetSoundDirShow places a visible mark
 * modelled on the template for a direction, and after a second the mark is hidden and put in that
 * direction's pool, from which the next call takes it. Tests find a mark by its SoundDirHide
 * component, which the fixture's templates do not have.
 */
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Hud;

[Collection(HudFixture.Collection)]
public class SoundDirTests
{
    [Fact]
    public void A_mark_shows_where_its_template_stands_at_full_opacity_and_is_back_in_its_pool_after_a_second()
    {
        using var f = new HudFixture();
        var template = f.Hud.SoundDir[GamingUI.SoundRight]!;
        SceneObject? mark = null;
        f.Do(() => f.Hud.SetSoundDirShow(GamingUI.SoundRight));
        // Single also asserts that one call produced exactly one mark.
        mark = f.Hud.Transform.Descendants().Select(t => t.SceneObject).Single(o => o.GetComponent<SoundDirHide>() != null);
        // The mark sits beside the template's container, not inside it, so it does not inherit the
        // container's rotation.
        Assert.Same(template.Transform.Parent!.Parent, mark.Transform.Parent);
        Assert.Equal(new Vector2(70, 0), mark.GetComponent<UiRect>()!.Position);
        var image = mark.GetComponent<UiImage>()!;
        Assert.Equal(template.Color with { A = 255 }, image.Color);
        Assert.Equal(GamingUI.SoundRight, mark.GetComponent<SoundDirHide>()!.dir);
        // Checking at 0.9 and again at 1.1 seconds brackets the one-second life without depending
        // on the exact frame.
        f.Seconds(0.9f);
        Assert.True(mark.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(new[] { mark }, f.Hud.R_SoundDirObj);

        // The pooled mark is used again, not a new copy.
        f.Do(() => f.Hud.SetSoundDirShow(GamingUI.SoundRight));
        Assert.True(mark.ActiveSelf);
        // Taking the mark out must empty the pool, or a second sound could grab one that is still
        // showing.
        Assert.Empty(f.Hud.R_SoundDirObj);
        Assert.Equal(255, image.Color.A);
        Assert.Single(f.Hud.Transform.Descendants(), t => t.SceneObject.GetComponent<SoundDirHide>() != null);
    }

    [Fact]
    public void Marks_turn_with_their_container()
    {
        using var f = new HudFixture();
        var template = f.Hud.SoundDir[GamingUI.SoundUp]!;
        // The container is turned before the call, because the mark gets its place and angle when
        // it is shown.
        template.Transform.Parent!.SceneObject.GetComponent<UiRect>()!.Rotation = 90f;
        f.Do(() => f.Hud.SetSoundDirShow(GamingUI.SoundUp));
        var rect = f.Hud.Transform.Descendants().Select(t => t.SceneObject).Single(o => o.GetComponent<SoundDirHide>() != null).GetComponent<UiRect>()!;
        // "Ahead" sits above the centre; a quarter turn clockwise on screen carries it to the right.
        Assert.Equal(70f, rect.Position.X, 3);
        // With y pointing down, a quarter turn carries (0, -70) to (70, 0). Three decimals allow
        // for rounding in the trigonometry.
        Assert.Equal(0f, rect.Position.Y, 3);
        Assert.Equal(90f, rect.Rotation);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Directions_outside_the_four_do_nothing(int index)
    {
        using var f = new HudFixture();
        // The values -1 and 4 lie just outside the valid 0 to 3. An unchanged object count proves
        // that no mark was created.
        var before = f.Host.CountObjects();
        f.Do(() => f.Hud.SetSoundDirShow(index));
        Assert.Equal(before, f.Host.CountObjects());
    }
}
