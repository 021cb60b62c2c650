using System.Diagnostics;
using Islefall.Game;
using Islefall.Platform.Rendering;
using Islefall.TestKit;

namespace Islefall.App.Tests;

/// <summary>
/// The world as the window draws it at the level a software rasteriser starts at (the plain surface shader,
/// the sky put in behind the opaque world): read back from a screenshot of the offline waiting area.
/// </summary>
public sealed class WorldPictureTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public async Task The_sky_fills_the_view_above_the_ground_as_a_screen_gradient_and_stays_behind_the_world()
    {
        Skip.IfNot(DisplayCheck.DisplayNamed(Environment.GetEnvironmentVariable) && DisplayCheck.XDisplayAnswers(Environment.GetEnvironmentVariable),
            "No display to open the window on: run the tests under xvfb-run -a to include this one.");
        var shot = Path.Combine(_dir.Path, "wait.png");
        var (exit, output) = await RunAsync(shot);
        // A start while the machine is saturated has been seen to die in the native layer: tried once more.
        if (exit > 128) (exit, output) = await RunAsync(shot);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var (width, height, pixels) = Png.Decode(File.ReadAllBytes(shot));
        var sky = new RenderSettings();

        // Left of the interface and above the wall round the waiting area only the sky shows: each row the
        // gradient's colour from the top of the screen to its bottom, wherever the camera looks (other windows
        // on the same display can turn it a little by the pointer, so the rows checked keep clear of the wall).
        foreach (var y in new[] { 0, 50, 100, 150 })
        {
            var expected = Color.Lerp(sky.SkyTop, sky.SkyHorizon, y / (float)(height - 1));
            foreach (var x in new[] { 4, 200, 400 })
                AssertNear(expected, At(pixels, width, x, y), $"sky at {x},{y}");
        }

        // Below the wall the ground covers the view: the sky drawn afterwards must not show through it.
        int rows = 0, skyLike = 0;
        for (var y = 420; y < 560; y += 5)
            for (var x = 0; x < width; x += 11)
            {
                rows++;
                var expected = Color.Lerp(sky.SkyTop, sky.SkyHorizon, y / (float)(height - 1));
                if (Distance(expected, At(pixels, width, x, y)) <= 6) skyLike++;
            }
        Assert.True(skyLike * 20 < rows, $"{skyLike} of {rows} ground samples have the sky's colour");
    }

    private static Color At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static int Distance(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Distance(expected, actual) <= 3, $"{what}: {actual} where the sky is {expected}");

    private async Task<(int Exit, string Output)> RunAsync(string shot)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(typeof(GameRunner).Assembly.Location);
        foreach (var a in new[] { "--scene", SceneNames.WaitOffline, "--frames", "60", "--fixed-dt", "0.0333", "--screenshot", shot, "--data-dir", _dir.Path })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not quit after its frames");
        return (p.ExitCode, await stderr + await stdout);
    }
}
