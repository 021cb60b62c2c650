namespace Islefall.AccountFlow.Tests;

/// <summary>Passes requests on, except record writes while <see cref="FailWrites"/> is set: those fail as if the network dropped.</summary>
internal sealed class FlakyHandler : DelegatingHandler
{
    public FlakyHandler() : base(new SocketsHttpHandler()) { }

    public volatile bool FailWrites;

    public int FailedWrites;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (FailWrites && request.Method == HttpMethod.Put)
        {
            Interlocked.Increment(ref FailedWrites);
            throw new HttpRequestException(HttpRequestError.ConnectionError, "dropped by the test");
        }
        return base.SendAsync(request, cancellationToken);
    }
}
