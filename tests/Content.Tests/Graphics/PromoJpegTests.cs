/*
 * Runs the menu scene in a headless host and feeds its promotion loader JPEG files over local
 * HTTP. A test puts a body on the picture server, hands the address straight to the loader, then
 * steps frames until the loader's Shown or Refused counter reaches one. The log sink, attached to
 * the host by MenuHost, lets the refusal test read back the reason. Server, sink and data folder
 * belong to one test instance, and xUnit creates a new instance for each case.
 */
using Islefall.Content.Graphics;
using Islefall.Game;
using Islefall.Game.Graphics.Promo;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;

namespace Islefall.Content.Tests.Graphics;

/// <summary>JPEG promotion pictures from a real HTTP server on 127.0.0.1: a good one is shown, a hostile one refused.</summary>
public sealed class PromoJpegTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "islefall-promo-jpeg-" + Guid.NewGuid().ToString("N"));
    private readonly PictureServer _server = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        _server.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The sink is attached before the menu scene loads, so that lines logged during loading are
    /// captured too.
    /// </summary>
    private GameHost MenuHost()
    {
        var host = HeadlessBackend.CreateHost(dataDirectory: _data);
        host.Log.AddSink(_log);
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.Begin);
        host.Step(2);
        return host;
    }

    private static PromoPictureLoader Loader(GameHost host)
        => host.FindObject(o => o.Name == MenuGraphics.PromoName)!.GetComponent<PromoPictureLoader>()!;

    /// <summary>
    /// Frames are stepped with short real sleeps because the download runs against wall time, not
    /// game time. The last check after the deadline catches a result from the final step.
    /// </summary>
    private static bool StepUntil(GameHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    [Fact]
    public void A_jpeg_picture_is_shown_on_the_menu()
    {
        _server.Add("good.jpg", TestJpegs.Bytes(TestJpegs.Good), "image/jpeg");
        using var host = MenuHost();
        var loader = Loader(host);
        loader.OnGetTitleSuccess_picture(_server.Url("good.jpg"));
        Assert.True(StepUntil(host, () => loader.Shown == 1), "the JPEG never appeared");
        var texture = loader.buttonWebImage!.Texture!;
        Assert.Equal((16, 8), (texture.Width, texture.Height));
        // Pixels are indexed as row * width + column: 2 * 16 + 2 = 34 is near the left edge of row
        // 2, and 2 * 16 + 13 = 45 is near the right. Thresholds replace exact colours because JPEG
        // is lossy.
        Assert.True(texture.Pixels[2 * 16 + 2].R > 170 && texture.Pixels[2 * 16 + 13].B > 170);
        Assert.Equal(0, host.Log.Errors);
    }

    [Theory]
    [InlineData("bomb.jpg", "beyond the limits")]
    [InlineData("truncated.jpg", "broken JPEG")]
    [InlineData("cmyk.jpg", "colour components")]
    public void A_hostile_jpeg_is_refused_with_one_log_line_and_the_menu_keeps_running(string name, string reason)
    {
        var body = name switch
        {
            "bomb.jpg" => TestJpegs.Claiming(60000, 60000),
            "truncated.jpg" => TestJpegs.Bytes(TestJpegs.Good)[..24],
            _ => TestJpegs.Bytes(TestJpegs.Cmyk),
        };
        _server.Add(name, body, "image/jpeg");
        using var host = MenuHost();
        var loader = Loader(host);
        loader.OnGetTitleSuccess_picture(_server.Url(name));
        Assert.True(StepUntil(host, () => loader.Refused == 1), "the file was never refused");
        // Refusals are found by file name, so a second line naming the same file would fail the
        // single-line check.
        var refusals = _log.Lines.Where(l => l.Message.Contains(name, StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Single(refusals);
        Assert.Contains(reason, refusals[0], StringComparison.Ordinal);
        Assert.Equal(0, loader.Shown);
        Assert.False(loader.buttonWebImage!.SceneObject.ActiveInHierarchy);
        host.Step(30);
        Assert.Equal(SceneNames.Begin, host.Scenes.Active.Name);
        Assert.Equal(0, host.Log.Errors);
    }
}
