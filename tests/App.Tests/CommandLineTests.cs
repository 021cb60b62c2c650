/*
 * Checks how the program's arguments are parsed into options, by calling the parser directly, so
 * no game starts. A refused line must give null options and a reason that holds the row's text; an
 * accepted line must give a null error and options carrying the values passed. The tests share no
 * state and can run in any order.
 */
using Islefall.Content.Island;
using Islefall.Platform.Scenes;

namespace Islefall.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A value can be well formed and still be refused: 5 is a number, but not one that --fixed-dt
    /// accepts. In the --scene row the next argument is itself an option, so it counts as a missing
    /// value and not as a scene named --headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number above 0")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--fixed-dt", "abc" }, "--fixed-dt takes a number of seconds")]
    [InlineData(new[] { "--fixed-dt", "5" }, "--fixed-dt takes a number of seconds")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--room-server", "localhost" }, "--room-server takes HOST:PORT")]
    [InlineData(new[] { "--account-server", "file:///etc/passwd" }, "--account-server takes an http or https address")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--record-input", "a", "--replay-input", "a" }, "cannot name the same file")]
    [InlineData(new[] { "--autoplay-drive", "boat" }, "--autoplay-drive takes car, bike, watch-car, watch-bike, watch-crate, not 'boat'")]
    public void Bad_arguments_are_refused_with_a_clear_reason(string[] args, string reason)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("car", Islefall.Game.Vehicles.DrivePilot.Ride.Car)]
    [InlineData("watch-bike", Islefall.Game.Vehicles.DrivePilot.Ride.WatchBike)]
    [InlineData("watch-crate", Islefall.Game.Vehicles.DrivePilot.Ride.WatchCrate)]
    public void A_scripted_ride_is_read_by_its_name(string name, Islefall.Game.Vehicles.DrivePilot.Ride ride)
    {
        // The flag after the name shows that the ride takes one argument and that parsing goes on
        // behind it.
        var o = CommandLine.Parse(new[] { "--autoplay-drive", name, "--headless" }, out var error);
        Assert.Null(error);
        Assert.Equal(ride, o!.AutoplayDrive);
        Assert.True(o.Headless);
    }

    [Fact]
    public void Good_arguments_are_all_read()
    {
        // The seed -4 starts with a dash and is still read as a value, unlike the --headless that
        // follows --scene in the table of refusals.
        var o = CommandLine.Parse(new[] { "--headless", "--scene", "BeginScene", "--frames", "300", "--fixed-dt", "0.0166", "--seed", "-4", "--data-dir", "d", "--room-server", "127.0.0.1:5055", "--free-camera" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal("BeginScene", o.Scene);
        Assert.Equal(300, o.Frames);
        Assert.Equal(0.0166f, o.FixedDelta);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("127.0.0.1:5055", o.RoomServer);
        Assert.True(o.FreeCamera);
    }
}
