using Islefall.Game.Net;

namespace Islefall.Net.Tests;

public class PeerNameTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("An\u202En", "Ann")]            // right-to-left override
    [InlineData("A\u200Bn\u200Dn", "Ann")]      // zero-width space and joiner
    [InlineData("An\nn\t", "Ann")]              // control characters
    [InlineData("q\u0301\u0301\u0301\u0301x", "q\u0301\u0301x")] // stacked combining marks cut to two
    [InlineData("\u0301Ann", "Ann")]            // a mark with nothing to sit on
    [InlineData("\u202E\u200B", "")]
    [InlineData(null, "")]
    [InlineData("ВасяПупкин", "ВасяПупкин")]    // other scripts stay
    public void A_peer_name_loses_what_cannot_be_shown(string? sent, string shown) =>
        Assert.Equal(shown, PeerNames.Clean(sent));

    [Fact]
    public void A_long_name_is_cut_to_the_limit_without_splitting_a_character()
    {
        var name = PeerNames.Clean(new string('x', 30) + "\U0001F600");
        Assert.Equal(PeerNames.MaxLength, name.Length);
        var emoji = PeerNames.Clean(string.Concat(Enumerable.Repeat("\U0001F600", 30)));
        Assert.Equal(PeerNames.MaxLength * 2, emoji.Length); // 24 whole surrogate pairs
    }
}
