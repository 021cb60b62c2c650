/*
 * Turns a promotion's address into a picture on screen, still or animated. Both entry methods look
 * in the cache folder first; on a miss, Fetch downloads on a worker and returns to the main
 * thread, where the result is checked, decoded, cached and shown. Awake must have run before,
 * since it sets the cache path and creates the fetchers. Refused counts the failures and Shown the
 * pictures displayed.
 */
using System.Globalization;
using Islefall.Platform.Media;
using Islefall.Platform.Web;

namespace Islefall.Game.Graphics.Promo;

/// <summary>Downloading, checking, caching and showing the pictures.</summary>
public sealed partial class PromoPictureLoader
{
    /// <summary>Shows <paramref name="msg"/> as a still picture: from the cache when it is there, else downloaded.</summary>
    public void OnGetTitleSuccess_picture(string msg)
    {
        pictureValue = msg;
        var file = CacheFile(msg, "");
        if (file != null && File.Exists(file))
        {
            ShowStill(msg, File.ReadAllBytes(file), fromCache: file);
            return;
        }
        Fetch(_pictures!, msg, result =>
        {
            if (!CheckDownload(msg, result)) return;
            var image = DecodeOrRefuse(msg, result.Bytes!);
            if (image == null) return;
            // Only the first frame is kept, re-encoded as PNG, so later shows read a still
            // whatever format was served.
            if (file != null) TryWrite(file, PngEncoder.Encode(image.Width, image.Height, image.Frames[0].Pixels));
            Show(image);
        });
    }

    /// <summary>Shows <paramref name="msg"/> as an animation in the GIF window, cached as downloaded.</summary>
    public void OnGetTitleSuccess_gif(string msg)
    {
        pictureValue = msg;
        // The suffix keeps an animation's raw bytes apart from the PNG that the still path would
        // store for the same address.
        var file = CacheFile(msg, GifMark);
        if (file != null && File.Exists(file))
        {
            desPath = FileAddressPrefix + file;
            Play(msg, File.ReadAllBytes(file), file);
            return;
        }
        Fetch(_pictures!, msg, result =>
        {
            if (!CheckDownload(msg, result)) return;
            // Decoded before anything is written: a refused file never reaches the cache.
            if (DecodeOrRefuse(msg, result.Bytes!) == null) return;
            // A failed write leaves desPath as it was, and the animation still plays from the
            // bytes in memory.
            if (file != null && TryWrite(file, result.Bytes!))
            {
                Host.Log.Info("gif缓存路径:\n" + file);
                desPath = FileAddressPrefix + file;
            }
            Play(msg, result.Bytes!, null);
        });
    }

    private void ShowStill(string address, byte[] bytes, string fromCache)
    {
        var image = DecodeOrRefuse(address, bytes);
        // A cached file that no longer decodes is deleted, so the next show of this address
        // downloads it again.
        if (image == null) { TryDelete(fromCache); return; }
        Show(image);
    }

    private void Show(DecodedImage image)
    {
        if (buttonWebImage != null)
        {
            buttonWebImage.Texture = image.ToTexture();
            buttonWebImage.SceneObject.SetActive(true);
        }
        buttonCloseWeb?.SceneObject.SetActive(true);
        // Must come before OnChangeBtnAnim, which does nothing while the button is not
        // interactable.
        SetInteractable(true);
        OnChangeBtnAnim();
        gifWindow?.SetActive(false);
        Shown++;
    }

    /// <summary>
    /// cacheFile is the file the bytes were read from, or null for a fresh download; only a file
    /// that was read from the cache is deleted on a load error.
    /// </summary>
    private void Play(string address, byte[] bytes, string? cacheFile)
    {
        gifWindow?.SetActive(true);
        buttonCloseWeb?.SceneObject.SetActive(true);
        if (buttonCloseWeb != null) buttonCloseWeb.Interactable = true;
        // While an animation plays only the close button responds; the next still picture enables
        // both again.
        if (button != null) button.Interactable = false;
        Host.Log.Info("strurl=" + (cacheFile != null ? FileAddressPrefix + cacheFile : address));
        if (gifPlayer == null) return;
        gifPlayer.AutoPlay = true;
        void Ready(int w, int h)
        {
            gifPlayer.Play();
            Host.Log.Info("GIF size: width: " + w + "px, height: " + h + " px");
            Shown++;
        }
        void Error(string reason)
        {
            Host.Log.Warn("Error Loading GIF");
            gifWindow?.SetActive(false);
            if (cacheFile != null) TryDelete(cacheFile);
            Refused++;
        }
        gifPlayer.Ready += Ready;
        gifPlayer.LoadError += Error;
        try
        {
            gifPlayer.Load(bytes, Limits);
        }
        finally
        {
            // The handlers belong to this one load. Left attached, they would pile up on the
            // shared player and run again for later pictures, counting them more than once and
            // acting on the wrong cache file.
            gifPlayer.Ready -= Ready;
            gifPlayer.LoadError -= Error;
        }
    }

    /// <summary>A download is shown only when it arrived whole and the server called it a picture.</summary>
    private bool CheckDownload(string address, WebResult result)
    {
        if (!result.Ok) { Refuse(address, result.Error!); return false; }
        // A missing type is refused too; "image/gif" passes in any letter case, "text/html" does
        // not.
        if (result.ContentType is not { } type || !type.StartsWith("image/", StringComparison.OrdinalIgnoreCase))
        {
            Refuse(address, $"content type '{result.ContentType}' is not a picture");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Returns null when the decoder rejects the bytes, with the refusal already counted and
    /// logged, so callers just stop.
    /// </summary>
    private DecodedImage? DecodeOrRefuse(string address, byte[] bytes)
    {
        try
        {
            return ImageDecoder.Decode(bytes, Limits);
        }
        catch (ImageDecodeException e)
        {
            Refuse(address, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Start also calls this when the promotion list cannot be fetched, so Refused is not purely a
    /// count of pictures.
    /// </summary>
    private void Refuse(string address, string reason)
    {
        Refused++;
        Host.Log.Warn($"Promotion picture refused ({Shorten(address)}): {reason}.");
    }

    /// <summary>
    /// Keeps log lines short: 120 characters stay whole, and 121 become the first 120 and an
    /// ellipsis.
    /// </summary>
    private static string Shorten(string address) => address.Length <= 120 ? address : address[..120] + "…";

    /// <summary>Downloads off the main thread; the result is handled on it, between frames, while this component lives.</summary>
    private void Fetch(WebFetcher fetcher, string address, Action<WebResult> done)
    {
        // Read here on the calling thread, so the worker uses the captured host and not the
        // component.
        var host = Host;
        _ = Task.Run(async () =>
        {
            var result = await fetcher.GetAsync(address).ConfigureAwait(false);
            host.MainThread.Post(() =>
            {
                // Checked on the main thread just before use, because the component may have been
                // destroyed during the download.
                if (IsDestroyed) return;
                done(result);
            });
        });
    }

    /// <summary>The cache file of an address: the decimal 32-bit hash of it (FNV-1a), plus the suffix; null without a data folder.</summary>
    private string? CacheFile(string address, string suffix)
    {
        if (path.Length == 0) return null;
        // The builder is a shared field, cleared on each call, so this must stay on the main
        // thread; the callbacks reuse the finished string.
        content.Clear();
        content.Append(path).Append(StableHash(address).ToString(CultureInfo.InvariantCulture)).Append(suffix);
        return content.ToString();
    }

    /// <summary>
    /// Cache names must be the same in every run, which string.GetHashCode does not promise. The
    /// hash takes in whole UTF-16 characters, not bytes, and the unsigned result is reinterpreted
    /// as signed, so names can start with a minus: "a" gives -468965076. Changing the arithmetic
    /// would orphan the files already cached.
    /// </summary>
    public static int StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var ch in text)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>
    /// An IOException costs only the cached copy: it is logged, and the caller goes on to show the
    /// picture.
    /// </summary>
    private bool TryWrite(string file, byte[] bytes)
    {
        try
        {
            File.WriteAllBytes(file, bytes);
            return true;
        }
        catch (IOException e)
        {
            Host.Log.Warn($"Could not cache a promotion picture: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Deleting is best effort; a file that is still in use stays and is tried again the next time
    /// it fails to load.
    /// </summary>
    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { }
    }
}
