/*
 * Switches 30 renderers at random and after each of 400 steps compares the host's drawing list
 * with a set worked out afresh from the enabled and active flags. The seed fixes the sequence, so
 * a failing row can be repeated.
 */
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.Tests.Rendering;

/// <summary>The drawing list holds exactly the enabled renderers, however they are switched on and off.</summary>
public class RendererListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Switching_renderers_on_and_off_in_any_order_leaves_exactly_the_enabled_ones_listed(int seed)
    {
        using var host = HeadlessBackend.CreateHost();
        var renderers = Enumerable.Range(0, 30).Select(i => host.CreateObject($"R{i}").AddComponent<MeshRenderer>()).ToList();
        var random = new Random(seed);
        for (var step = 0; step < 400; step++)
        {
            var r = renderers[random.Next(renderers.Count)];
            // The last case often enables a renderer that is already on, which must not list it
            // twice.
            switch (random.Next(3))
            {
                case 0: r.Enabled = !r.Enabled; break;
                case 1: r.SceneObject.SetActive(!r.SceneObject.ActiveSelf); break;
                default: r.Enabled = true; break;
            }
            var expected = renderers.Where(x => x.Enabled && x.SceneObject.ActiveInHierarchy).ToHashSet();
            // Set equality ignores duplicates, so the count is what catches a renderer listed
            // twice.
            Assert.Equal(expected.Count, host.Rendering.Renderers.Count);
            Assert.True(expected.SetEquals(host.Rendering.Renderers));
        }
        // A destroyed renderer leaves the list too.
        foreach (var r in renderers.Take(10)) Islefall.Platform.SceneGraph.SceneObject.Destroy(r.SceneObject);
        // The step lets destruction complete before the list is checked.
        host.Step();
        Assert.True(renderers.Skip(10).Where(x => x.Enabled && x.SceneObject.ActiveInHierarchy).ToHashSet().SetEquals(host.Rendering.Renderers));
    }
}
