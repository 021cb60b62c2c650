/*
 * Checks how SendMessage finds handlers by name and argument types. Receiver has private overloads
 * that write down which one ran, and Other adds a second component that answers to the same name.
 * SendMessage returns the number of components that took the message, and the tests compare this
 * with the recorded calls.
 */
using System.Collections;
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();

        private void TakeDamage(float amount) => Calls.Add($"float {amount}");

        private void Hit(int amount) => Calls.Add($"int {amount}");

        private void Hit(string what) => Calls.Add($"string {what}");

        private void Hit(Vector3 at, int amount) => Calls.Add($"vector {at.X} {amount}");

        private void NoArgs() => Calls.Add("none");

        /// <summary>
        /// As the handler returns an IEnumerator, a message runs it as a routine instead of a plain
        /// call.
        /// </summary>
        private IEnumerator Seat()
        {
            Calls.Add("seat begins");
            yield return null;
            Calls.Add("seat ends");
        }
    }

    private sealed class Other : Component
    {
        public int Got;

        public void NoArgs() => Got++;
    }

    [Theory]
    [InlineData("TakeDamage", new object[] { 10000 }, "float 10000")]     // an int widens to a float handler
    [InlineData("Hit", new object[] { (byte)7 }, "int 7")]                // byte widens to int
    [InlineData("Hit", new object[] { 5 }, "int 5")]
    [InlineData("Hit", new object[] { "head" }, "string head")]           // overload by type
    [InlineData("NoArgs", new object[0], "none")]
    public void Messages_pick_the_handler_by_argument_types(string method, object[] args, string expected)
    {
        using var host = HeadlessBackend.CreateHost();
        // Disposed before the host, because using declarations unwind in reverse order.
        using var _ = host.MakeCurrent();
        var o = host.CreateObject("target");
        var r = o.AddComponent<Receiver>();
        Assert.Equal(1, o.SendMessage(method, args));
        Assert.Equal(new[] { expected }, r.Calls);
    }

    [Fact]
    public void A_message_reaches_every_component_and_a_missing_receiver_is_no_error()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var o = host.CreateObject("target");
        var r = o.AddComponent<Receiver>();
        var other = o.AddComponent<Other>();
        Assert.Equal(2, o.SendMessage("NoArgs"));
        Assert.Equal(1, other.Got);
        Assert.Single(r.Calls);
        Assert.Equal(0, o.SendMessage("Nobody"));
        // Hit has int, string and vector overloads. A double fits none of them without loss, so
        // the count is 0 and nothing is thrown.
        Assert.Equal(0, o.SendMessage("Hit", 1.5)); // no double handler, and no narrowing
        o.SendMessage("Hit", new Vector3(3, 0, 0), 4);
        Assert.Equal("vector 3 4", r.Calls[^1]);
    }

    [Fact]
    public void A_message_to_a_routine_handler_starts_the_routine()
    {
        using var host = HeadlessBackend.CreateHost();
        Receiver r;
        using (host.MakeCurrent())
        {
            var o = host.CreateObject("car");
            r = o.AddComponent<Receiver>();
            o.SendMessage("Seat");
        }
        // The stretch up to the first yield has run inside SendMessage, before any step; the rest
        // needs the next frame.
        Assert.Equal(new[] { "seat begins" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "seat begins", "seat ends" }, r.Calls);
    }
}
