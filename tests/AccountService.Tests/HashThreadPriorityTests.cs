using Islefall.AccountService.Hosting;
using Islefall.AccountService.Security;

namespace Islefall.AccountService.Tests;

/// <summary>The hashing threads run below the request threads, and only they do.</summary>
public sealed class HashThreadPriorityTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(ThreadNice.Max)]
    public void Lowering_a_thread_leaves_the_thread_that_started_it_as_it_was(int nice)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var before = ThreadNice.CurrentThreadNice();
        int? lowered = null;
        var taken = false;
        var thread = new Thread(() =>
        {
            taken = ThreadNice.TryLowerCurrentThread(nice);
            lowered = ThreadNice.CurrentThreadNice();
        });
        thread.Start();
        thread.Join();

        Assert.True(taken);
        Assert.Equal(nice, lowered);
        // A process-wide nice would slow the request threads down with the hashing.
        Assert.Equal(before, ThreadNice.CurrentThreadNice());
    }

    [Fact]
    public void Every_hashing_thread_runs_at_the_nice_it_was_given()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // A nice no other test gives its hashers, so the threads of services running beside this test do not count.
        const int nice = 13;
        using var hasher = new PasswordHasher(1000, workers: 3, queueLimit: 4, nice);
        var hashing = HashingThreadNices();
        Assert.Equal(3, hashing.Count(n => n == nice));
        Assert.NotEqual(nice, ThreadNice.CurrentThreadNice());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(ThreadNice.Max + 1)]
    public async Task A_nice_outside_what_the_system_gives_is_refused_at_start(int nice)
    {
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() =>
            AccountServiceHost.StartAsync(new AccountServiceOptions { Port = 0, HashThreadNice = nice }));
    }

    // Nice values of this process's threads named as the hashing threads are (/proc/self/task/TID/stat, field 19).
    private static List<int> HashingThreadNices()
    {
        var nices = new List<int>();
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(task, "stat")); }
            catch (IOException) { continue; } // the thread ended meanwhile
            var open = stat.IndexOf('(');
            var close = stat.LastIndexOf(')');
            if (stat[(open + 1)..close] != PasswordHasher.ThreadName)
                continue;
            // Fields after the name start at field 3 (state); nice is field 19.
            var fields = stat[(close + 2)..].Split(' ');
            nices.Add(int.Parse(fields[19 - 3], System.Globalization.CultureInfo.InvariantCulture));
        }
        return nices;
    }
}
