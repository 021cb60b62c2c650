/*
 * Calls ServerCommandLine.TryParse directly, with no server started, and checks its result and
 * outputs: the settings, the problem text and the stats interval. Accepted, absent and refused
 * options each have a test.
 */
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_into_the_server_settings()
    {
        var ok = ServerCommandLine.TryParse(
            ["--port", "0", "--bind", "0.0.0.0", "--app-id", "x", "--version-text", "2.0", "--max-per-address", "7", "--max-rooms", "3", "--stats-interval", "5", "--shards", "4"],
            TextWriter.Null, out var options, out _, out var stats);
        Assert.True(ok);
        // Port 0 is a valid value and must be kept as given, not replaced by the default port.
        Assert.Equal(0, options.Port);
        Assert.Equal("0.0.0.0", options.BindAddress);
        Assert.Equal("x", options.ApplicationId);
        Assert.Equal("2.0", options.VersionText);
        Assert.Equal(7, options.MaxConnectionsPerAddress);
        Assert.Equal(3, options.MaxRooms);
        Assert.Equal(5, stats);
        Assert.Equal(4, options.Shards);
    }

    [Fact]
    public void Without_options_the_server_listens_on_loopback_only()
    {
        Assert.True(ServerCommandLine.TryParse([], TextWriter.Null, out var options, out _, out _));
        Assert.Equal("127.0.0.1", options.BindAddress);
        Assert.Equal(RoomServerOptions.DefaultPort, options.Port);
        // Zero stands for no shard count given; passing 0 explicitly is refused, as the cases
        // below show.
        Assert.Equal(0, options.Shards);
        Assert.True(ServerCommandLine.TryParse(["--any-version"], TextWriter.Null, out var any, out _, out _));
        Assert.Null(any.VersionText);
    }

    /// <summary>
    /// The cases cover a missing value, ports outside 0 to 65535, a bind text that is no address, a
    /// word for a number, an unknown option, and shard counts 0 and 17, both out of range.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--bind", "localhost; rm -rf /")]
    [InlineData("--max-rooms", "many")]
    [InlineData("--frobnicate", "1")]
    [InlineData("--shards", "0")]
    [InlineData("--shards", "17")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        Assert.False(ServerCommandLine.TryParse(args, TextWriter.Null, out _, out var problem, out _));
        Assert.NotEmpty(problem);
    }
}
