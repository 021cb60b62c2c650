namespace Islefall.Platform.Web;

/// <summary>What one download gave: the bytes and the server's content type, or why there are none.</summary>
public sealed record WebResult(byte[]? Bytes, string? ContentType, string? Error)
{
    public bool Ok => Error == null && Bytes != null;

    public static WebResult Fail(string error) => new(null, null, error);
}
