namespace Islefall.Platform.Web;

/// <summary>Opens web pages in the desktop's browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/>; false (nothing started) unless it is an http or https address.</summary>
    bool Open(string url);
}
