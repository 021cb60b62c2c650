/*
 * Tests the menu's promotion loader end to end: list download, picture and GIF display, caching,
 * refusals, links and the stored promotions. Most tests start a headless menu with MenuHost, pass
 * an address to the loader directly or through the list setting, and step frames until its Shown
 * or Refused counter moves. The server, log sink and temporary data folder are shared by the hosts
 * within one test, which is how the restart test sees what an earlier host saved. BuildPool is
 * static and is checked without a host.
 */
using Islefall.Content.Graphics;
using Islefall.Game;
using Islefall.Game.Graphics.Promo;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Media;
using Islefall.Platform.Rendering;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Graphics;

/// <summary>The menu's promotion picture against a real HTTP server on 127.0.0.1 serving good and hostile files.</summary>
public sealed class PromoPictureTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own profile and cache, so a picture cached by one test
    /// cannot satisfy another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "islefall-promo-" + Guid.NewGuid().ToString("N"));
    private readonly PictureServer _server = new();
    private readonly MemoryLogSink _log = new();

    public PromoPictureTests()
    {
        _server.Add("good.png", TestImages.Png(64, 36, new Color(200, 40, 40)), "image/png");
        _server.Add("good.gif", TestImages.Gif(16, 8, 16, 8, frames: 3), "image/gif");
        // One promotion takes three fields joined by semicolons: picture address, link, weight.
        // The picture address is built from the running server, so the list has to be made at run
        // time.
        _server.Add("list.txt", System.Text.Encoding.UTF8.GetBytes(_server.Url("good.png") + ";https://example.org/promo;1"), "text/plain");
    }

    /// <summary>
    /// The list address must be in the settings before the menu scene loads for the loader to start
    /// from it. With null the setting is left alone, and the test drives the loader by hand.
    /// </summary>
    private GameHost MenuHost(string? listAddress)
    {
        var host = HeadlessBackend.CreateHost(dataDirectory: _data);
        host.Log.AddSink(_log);
        ContentCatalog.RegisterAll(host);
        if (listAddress != null) host.Settings.SetString(PromoKeys.ListAddress, listAddress);
        host.Scenes.Load(SceneNames.Begin);
        host.Step(2);
        return host;
    }

    private static PromoPictureLoader Loader(GameHost host)
        => host.FindObject(o => o.Name == MenuGraphics.PromoName)!.GetComponent<PromoPictureLoader>()!;

    /// <summary>Steps the menu until <paramref name="done"/> holds, at most ten seconds of wall time.</summary>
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
    public void The_list_from_the_address_setting_shows_its_picture_and_keeps_it_in_the_profile_and_the_cache()
    {
        using var host = MenuHost(_server.Url("list.txt"));
        var loader = Loader(host);
        Assert.True(StepUntil(host, () => loader.Shown == 1), "the good picture never appeared");
        var image = loader.buttonWebImage!;
        Assert.True(image.SceneObject.ActiveInHierarchy);
        Assert.Equal((64, 36), (image.Texture!.Width, image.Texture.Height));
        Assert.Equal(new Color(200, 40, 40), image.Texture.Pixels[0]);
        Assert.True(loader.button!.Interactable);
        Assert.Equal("https://example.org/promo", loader.linkValue);
        // Stored pictures are keyed by the prefix plus their position in the list, so the first
        // promotion is at 0.
        Assert.Equal(_server.Url("good.png"), host.Settings.GetString(PromoKeys.Pic + 0));

        // Shown again, it comes from the cache: the server is not asked.
        var requests = _server.Requests;
        // No frame is stepped between this call and the checks, so a cached picture has to be
        // shown within the call itself. The unchanged request count shows that no download took
        // place.
        loader.OnGetTitleSuccess_picture(_server.Url("good.png"));
        Assert.Equal(2, loader.Shown);
        Assert.Equal(requests, _server.Requests);
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void An_animated_gif_plays_in_the_gif_window()
    {
        using var host = MenuHost(null);
        var loader = Loader(host);
        loader.OnGetTitleSuccess_gif(_server.Url("good.gif"));
        Assert.True(StepUntil(host, () => loader.Shown == 1));
        Assert.True(loader.gifWindow!.ActiveInHierarchy);
        var player = loader.gifPlayer!;
        Assert.Equal(3, player.FrameCount);
        // The player is given a file address, which means the GIF is played from a local copy
        // rather than from the server.
        Assert.StartsWith(PromoPictureLoader.FileAddressPrefix, loader.desPath);
        var first = player.FrameIndex;
        // The frame index wraps round after three frames of 1/10 second. The stepped time must
        // therefore not come to a whole number of 0.3 second loops, or the index would be back
        // where it began and the next check would fail.
        host.Step(30);
        Assert.NotEqual(first, player.FrameIndex);
        Assert.Contains(_log.Lines, l => l.Message.Contains("GIF size: width: 16px, height: 8 px", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one rule, and its last value is a fragment of the log line that proves which
    /// rule refused it. The screen bomb claims 60000 x 60000 = 3,600,000,000 pixels, more than an
    /// int can hold. The frame bomb has a modest screen, but 1024 x 1024 x 400 frames gives
    /// 419,430,400 pixels, although each frame carries just one. The oversized bodies are one byte
    /// past the limit; the chunked one announces no total length, so its bytes have to be counted
    /// as they arrive.
    /// </summary>
    public static TheoryData<string, byte[], string, bool, bool, string> Hostile => new()
    {
        // name, body, content type, chunked, served as a GIF address, what the refusal says
        { "screen-bomb.gif", TestImages.Gif(60000, 60000, 1, 1, 1), "image/gif", false, true, "over the limit" },
        { "frame-bomb.gif", TestImages.Gif(1024, 1024, 1, 1, 400), "image/gif", false, true, "pixels than the limit" },
        { "truncated.gif", TestImages.Gif(16, 8, 16, 8, 3)[..60], "image/gif", false, true, "truncated" },
        { "truncated.png", TestImages.Png(64, 36, Color.White)[..40], "image/png", false, false, "truncated" },
        { "html-as-png.png", "<html><script>alert(1)</script></html>"u8.ToArray(), "image/png", false, false, "not a PNG, JPEG or GIF" },
        { "png-as-html.png", TestImages.Png(8, 8, Color.White), "text/html", false, false, "content type" },
        { "huge.png", new byte[PromoPictureLoader.MaxPictureBytes + 1], "image/png", false, false, "byte limit" },
        { "huge-chunked.png", new byte[PromoPictureLoader.MaxPictureBytes + 1], "image/png", true, false, "byte limit" },
        { "pixel-bomb.png", PngHeaderOnly(100000, 100000), "image/png", false, false, "over the limit" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_with_one_log_line_and_the_menu_keeps_running(string name, byte[] body, string type, bool chunked, bool gif, string reason)
    {
        _server.Add(name, body, type, chunked);
        using var host = MenuHost(null);
        var loader = Loader(host);
        var url = _server.Url(name);
        // GIF and still-picture addresses enter the loader by different methods, so the row
        // chooses the path under test.
        if (gif) loader.OnGetTitleSuccess_gif(url);
        else loader.OnGetTitleSuccess_picture(url);
        Assert.True(StepUntil(host, () => loader.Refused == 1), "the file was never refused");
        // The name is part of the address, so this gathers the log lines about this file and shows
        // that a refusal is reported once.
        var refusals = _log.Lines.Where(l => l.Message.Contains(name, StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Single(refusals);
        Assert.Contains(reason, refusals[0], StringComparison.Ordinal);
        Assert.Equal(0, loader.Shown);
        Assert.False(loader.buttonWebImage!.SceneObject.ActiveInHierarchy);
        // A refused body must leave nothing in the cache, or it could be picked up later as a good
        // picture. GetFiles throws when the folder is missing, so the loader must also have
        // created it by now.
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, PromoPictureLoader.CacheFolder)));
        // Further frames after the refusal show that the menu scene stays active and that no error
        // is logged late.
        host.Step(30);
        Assert.Equal(SceneNames.Begin, host.Scenes.Active.Name);
        Assert.Equal(0, host.Log.Errors);
    }

    /// <summary>
    /// Covers a local file address, another network scheme, a script address and a bare path. The
    /// server is not involved: these are turned down for their form, before any content matters.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/tmp/a.png")]
    public void Only_web_addresses_are_fetched(string address)
    {
        using var host = MenuHost(null);
        var loader = Loader(host);
        loader.OnGetTitleSuccess_picture(address);
        Assert.True(StepUntil(host, () => loader.Refused == 1));
        Assert.Contains(_log.Lines, l => l.Message.Contains("not an http or https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// The link is stored first and opened by a separate call, so the recorder shows the outcome of
    /// both steps. The second row holds a semicolon, the separator of the promotion list, and must
    /// still be accepted as one link. An empty link opens nothing.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/promo", true)]
    [InlineData("http://example.org/a?b=c;d", true)]
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xterm -e sh", false)]
    [InlineData("", false)]
    public void A_link_is_opened_only_when_it_is_a_web_address(string link, bool opened)
    {
        using var host = MenuHost(null);
        var loader = Loader(host);
        var browser = new RecordingBrowser();
        // The browser is replaced before the link is opened, so the test starts no real browser.
        loader.Browser = browser;
        loader.OnGetTitleSuccess_link(link);
        loader.OpenLinkeDown();
        Assert.Equal(opened, browser.Opened.Count == 1);
    }

    /// <summary>
    /// The pool repeats each index as often as its weight, up to ten entries. For weights 3, 0 and
    /// 20, index 0 enters three times, index 1 is skipped, and index 2 fills the seven places left.
    /// With zero weights alone the pool is empty, so a caller must be ready for no choice at all.
    /// </summary>
    [Fact]
    public void The_weight_pool_stops_at_ten_and_skips_weight_zero()
    {
        Assert.Equal([0, 0, 0, 2, 2, 2, 2, 2, 2, 2], PromoPictureLoader.BuildPool([3, 0, 20]));
        Assert.Empty(PromoPictureLoader.BuildPool([0, 0]));
    }

    [Fact]
    public void Only_the_first_ten_stored_promotions_come_back_after_a_restart()
    {
        using (var host = MenuHost(null))
        {
            // Twelve promotions of three fields each are sent, two more than are kept; the
            // survivors are numbers 0 to 9.
            var msg = string.Join(";", Enumerable.Range(0, 12).Select(i => $"http://127.0.0.1/{i}.png;http://127.0.0.1/{i};1"));
            Loader(host).OnGetPicLink(msg);
            // Settings are flushed to the data folder before this host goes away, because the next
            // host reads them from there.
            host.Settings.Flush();
        }
        using var again = MenuHost(null);
        var loader = Loader(again);
        Assert.Equal(10, loader.Pics.Count);
        Assert.Equal("http://127.0.0.1/9.png", loader.Pics[9]);
    }

    /// <summary>A PNG whose header claims <paramref name="w"/> x <paramref name="h"/> and carries no pixels.</summary>
    private static byte[] PngHeaderOnly(int w, int h)
    {
        // Starting from a real 1 x 1 PNG keeps the signature and chunk layout valid. The width
        // follows 8 signature bytes, a 4-byte chunk length and a 4-byte chunk type, hence offset
        // 16. PNG stores its integers big-endian.
        var real = TestImages.Png(1, 1, Color.White);
        // The header's size fields sit at bytes 16..23; its checksum is not checked by our decoder's size test.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(real.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(real.AsSpan(20), h);
        return real;
    }

    /// <summary>
    /// Records the addresses it is asked to open and reports success without launching anything.
    /// </summary>
    private sealed class RecordingBrowser : Platform.Web.IBrowser
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    public void Dispose()
    {
        _server.Dispose();
        // The folder does not exist when a test created no host, as in the pool test. The
        // resulting DirectoryNotFoundException is an IOException, so it is swallowed here and
        // cleanup cannot fail that test.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
