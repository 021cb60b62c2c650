using Islefall.RoomService.Directory;
using Islefall.RoomService.Server;

namespace Islefall.RoomService.Tests.Directory;

public sealed class DirectoryAddressTests
{
    [Theory]
    [InlineData("redis://127.0.0.1:6379", "127.0.0.1", 6379)]
    [InlineData("redis://redis.internal:16380", "redis.internal", 16380)]
    [InlineData("redis://127.0.0.1:6379/", "127.0.0.1", 6379)]
    public void Redis_addresses_are_read(string text, string host, int port)
    {
        Assert.True(DirectoryAddress.TryParse(text, out var address, out var problem), problem);
        Assert.Equal(new DirectoryAddress(host, port), address);
    }

    [Theory]
    [InlineData("127.0.0.1:6379", "redis://HOST:PORT")]
    [InlineData("http://127.0.0.1:6379", "redis://HOST:PORT")]
    [InlineData("redis://user:secret@127.0.0.1:6379", DirectoryAddress.PasswordVariable)]
    [InlineData("redis://127.0.0.1:6379/2", "no path")]
    public void Other_addresses_and_passwords_in_them_are_refused(string text, string reason)
    {
        Assert.False(DirectoryAddress.TryParse(text, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void The_command_line_takes_the_directory_options_and_refuses_a_password()
    {
        Assert.True(ServerCommandLine.TryParse(["--directory", "redis://127.0.0.1:6379", "--public-address", "game.example:27450", "--server-id", "eu-1"],
            TextWriter.Null, out var options, out var problem, out _), problem);
        Assert.Equal(("redis://127.0.0.1:6379", "game.example:27450", "eu-1"), (options.Directory, options.PublicAddress, options.DirectoryServerId));
        Assert.False(ServerCommandLine.TryParse(["--directory", "redis://:pw@127.0.0.1:6379"], TextWriter.Null, out _, out problem, out _));
        Assert.Contains(DirectoryAddress.PasswordVariable, problem);
        Assert.False(ServerCommandLine.TryParse(["--server-id", "a b"], TextWriter.Null, out _, out _, out _));
    }

    [Fact]
    public void A_server_on_every_address_with_a_directory_must_be_told_its_public_address()
    {
        using var server = new RoomServer(new RoomServerOptions { BindAddress = "0.0.0.0", Port = 0, Directory = "redis://127.0.0.1:1" });
        var error = Assert.Throws<InvalidOperationException>(() => server.Start());
        Assert.Contains("--public-address", error.Message);
    }
}
