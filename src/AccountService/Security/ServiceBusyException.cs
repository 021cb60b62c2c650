namespace Islefall.AccountService.Security;

/// <summary>Thrown when the hashing queue is full: the request is refused rather than queued without bound.</summary>
internal sealed class ServiceBusyException : Exception
{
    public ServiceBusyException() : base("The password hashing queue is full.") { }
}
