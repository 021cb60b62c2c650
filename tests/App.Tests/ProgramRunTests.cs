/*
 * Runs the program from start to exit and judges it by its exit code and the files it leaves. The
 * headless tests call the runner inside the test process and read its state dump. The window test
 * starts a child process, because a crash in native code would otherwise take the test run down
 * with it, and then decodes the screenshot with the small PNG reader below and counts its colours.
 * Each test works in temporary folders that are removed when it ends.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Islefall.TestKit;

namespace Islefall.App.Tests;

public sealed class ProgramRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this list holds the folders of one test and
    /// Dispose removes just those.
    /// </summary>
    private readonly List<TempFolder> _dirs = new();

    private string TempDirectory()
    {
        var dir = new TempFolder();
        _dirs.Add(dir);
        return dir.Path;
    }

    public void Dispose()
    {
        foreach (var dir in _dirs) dir.Dispose();
    }

    [Fact]
    public void A_headless_run_reaches_the_menu_and_dumps_its_state()
    {
        var dir = TempDirectory();
        var dump = Path.Combine(dir, "s.json");
        var options = CommandLine.Parse(new[] { "--headless", "--frames", "300", "--fixed-dt", "0.0166", "--dump-state", dump, "--data-dir", dir }, out _)!;
        // Run returns the exit code once the frames are done, and the dump is complete by then.
        Assert.Equal(0, GameRunner.Run(options));
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("BeginScene", state["scene"]!.GetValue<string>());
        Assert.Equal(300, state["frame"]!.GetValue<long>());
        Assert.Equal(0, state["errors"]!.GetValue<int>());
    }

    [Fact]
    public void An_unknown_scene_exits_with_a_usage_error()
    {
        var dir = TempDirectory();
        var options = CommandLine.Parse(new[] { "--headless", "--scene", "Nowhere", "--data-dir", dir }, out _)!;
        // The parser lets the unknown name through; it is the runner that turns it down, with exit
        // code 2.
        Assert.Equal(2, GameRunner.Run(options));
    }

    /// <summary>Opens the real window when a display is there (CI runs the tests under a virtual one).</summary>
    [SkippableFact]
    public async Task The_window_draws_a_menu_that_is_not_blank()
    {
        // A display has to be both named in the environment and answering. A stale name alone
        // leads to a skip, not to a failure.
        Skip.IfNot(DisplayCheck.DisplayNamed(Environment.GetEnvironmentVariable) && DisplayCheck.XDisplayAnswers(Environment.GetEnvironmentVariable),
            "No display to open the window on: run the tests under xvfb-run -a to include this one.");
        var dir = TempDirectory();
        var shot = Path.Combine(dir, "shot.png");
        // A window opened while the machine is saturated has been seen to die in the native layer at start-up
        // (no output, a signal's exit code); one such start is tried again, any other failure counts at once.
        var (exit, output) = await RunWindowAsync(shot, dir);
        // A process ended by a signal reports 128 plus the signal's number, such as 139 for signal
        // 11. Ordinary error codes such as 1 or 2 are not retried.
        if (exit > 128) (exit, output) = await RunWindowAsync(shot, dir);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var (width, height, pixels) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (width, height));
        // A drawn menu has sky, land, sea and text: many distinct colours, spread over the picture.
        var distinct = new HashSet<int>();
        // Looks at one pixel in 97, about 9,500 of the 921,600, at four bytes each. As 97 does not
        // divide the width of 1280, the samples shift from row to row and do not stay in the same
        // columns. Alpha is left out of the packed colour.
        for (var i = 0; i < pixels.Length; i += 4 * 97) distinct.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
        Assert.True(distinct.Count > 200, $"only {distinct.Count} colours: the picture looks blank");
    }

    private static async Task<(int Exit, string Output)> RunWindowAsync(string shot, string dir)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(typeof(GameRunner).Assembly.Location);
        foreach (var a in new[] { "--frames", "90", "--fixed-dt", "0.0166", "--screenshot", shot, "--data-dir", dir }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained from the start: a child that fills one nobody reads would block
        // and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not quit after its frames");
        return (p.ExitCode, await stderr + await stdout);
    }
}

/// <summary>Just enough of PNG to read back our own 8-bit RGB or RGBA screenshots.</summary>
internal static class Png
{
    /// <summary>
    /// Returns four bytes per pixel, rows from the top down without padding, whichever of the two
    /// colour types the file has.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        // The first chunk follows the eight signature bytes.
        var pos = 8;
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // PNG stores its numbers with the highest byte first, whatever the machine's own
            // order.
            var length = file[pos] << 24 | file[pos + 1] << 16 | file[pos + 2] << 8 | file[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = pos + 8;
            if (type == "IHDR")
            {
                width = file[data] << 24 | file[data + 1] << 16 | file[data + 2] << 8 | file[data + 3];
                height = file[data + 4] << 24 | file[data + 5] << 16 | file[data + 6] << 8 | file[data + 7];
                if (file[data + 8] != 8) throw new InvalidDataException("Only 8-bit PNGs are read.");
                colorType = file[data + 9];
            }
            else if (type == "IDAT") idat.Write(file, data, length);
            else if (type == "IEND") break;
            // Steps over the data and its four-byte checksum. The header chunk at 8 has its 13
            // bytes of data at 16, so the next chunk starts at 16 + 13 + 4 = 33.
            pos = data + length + 4;
        }
        // Type 2 is RGB and 6 is RGBA. A file without a header chunk leaves the type at 0 and ends
        // here too.
        var channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"Colour type {colorType} is not read.") };
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating, and
        // the stream is rewound because writing left it at its end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        var image = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // Each raw row has one filter byte in front of its pixels: for 1280 RGB pixels the
            // stride is 3840, and row 1 starts at byte 3841.
            var filter = bytes[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = bytes[y * (stride + 1) + 1 + x];
                // The left, upper and upper-left bytes come from the image already restored, not
                // from the raw data, so rows and bytes must be handled in this order. Neighbours
                // outside the picture count as 0.
                var a = x >= channels ? image[y * stride + x - channels] : 0;
                var b = y > 0 ? image[(y - 1) * stride + x] : 0;
                var c = x >= channels && y > 0 ? image[(y - 1) * stride + x - channels] : 0;
                // The sum wraps at 256 as PNG requires: 200 + 100 is stored as 44.
                image[y * stride + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown PNG filter."),
                });
            }
        }
        if (channels == 4) return (width, height, image);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = image[i * 3]; rgba[i * 4 + 1] = image[i * 3 + 1]; rgba[i * 4 + 2] = image[i * 3 + 2]; rgba[i * 4 + 3] = 255;
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and 20 is returned. Ties go to a, then b; another order would
    /// decode to different bytes than were encoded.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
