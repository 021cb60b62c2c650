/*
 * Checks how often poison hurts a character outside the zone. The test arms the character's timer
 * with the outside value, lets a given time pass, disarms it with the inside value and counts the
 * hits that Hurt recorded.
 */
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Match;

public class PoisonTickTests
{
    private sealed class Hurt : Component
    {
        public List<(float Damage, string Source)> Hits { get; } = new();

        /// <summary>
        /// It is private and nothing in Hurt calls it, so hits can only arrive by a look-up of the
        /// method's name: renaming it would leave Hits empty.
        /// </summary>
        private void TakeDamage(float damage, string source) => Hits.Add((damage, source));
    }

    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(1.1f, 1)]
    [InlineData(3.5f, 3)]
    public void Outside_the_zone_the_poison_ticks_once_a_second_from_one_second_out(float secondsOut, int ticks)
    {
        using var host = HeadlessBackend.CreateHost();
        CharacterControl character;
        Hurt hurt;
        using (host.MakeCurrent())
        {
            var o = host.CreateObject("Player");
            hurt = o.AddComponent<Hurt>();
            character = o.AddComponent<CharacterControl>();
        }
        host.Step(2);
        using (host.MakeCurrent()) character.SetPosionTimer(DuQuanTrigger.OutsideTimer, 2f);
        // 3.5 seconds are 210 frames with ticks at one, two and three seconds; 0.9 seconds are 54
        // frames, short of the first tick.
        host.Step((int)MathF.Round(secondsOut * 60f));
        using (host.MakeCurrent()) character.SetPosionTimer(DuQuanTrigger.InsideTimer, 4f);
        // Two more seconds would add hits if the inside value did not stop the timer.
        host.Step(120);
        Assert.Equal(ticks, hurt.Hits.Count);
        // The damage is the zone's value when the character left, whatever it is later.
        Assert.All(hurt.Hits, h => Assert.Equal((2f, CharacterControl.PoisonSource), h));
    }
}
