using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Platform.Media;

/// <summary>
/// Plays a decoded animation on the <see cref="UiImage"/> of its object, frame by frame in real time. A file
/// that does not decode raises <see cref="LoadError"/> and leaves the image as it was.
/// </summary>
public sealed class GifPlayer : Component
{
    private DecodedImage? _image;
    private Texture? _texture;
    private int _frame;
    private float _shown;

    /// <summary>Start playing as soon as the picture is ready.</summary>
    public bool AutoPlay { get; set; } = true;

    public bool Playing { get; private set; }

    public int Width => _image?.Width ?? 0;

    public int Height => _image?.Height ?? 0;

    public int FrameIndex => _frame;

    public int FrameCount => _image?.Frames.Count ?? 0;

    /// <summary>Raised with the picture's width and height once it is decoded.</summary>
    public event Action<int, int>? Ready;

    public event Action<string>? LoadError;

    /// <summary>Decodes <paramref name="bytes"/> and, when they are a picture, shows the first frame.</summary>
    public void Load(byte[] bytes, ImageLimits limits)
    {
        DecodedImage image;
        try
        {
            image = ImageDecoder.Decode(bytes, limits);
        }
        catch (ImageDecodeException e)
        {
            LoadError?.Invoke(e.Message);
            return;
        }
        _image = image;
        _texture = image.ToTexture();
        _frame = 0;
        _shown = 0f;
        var target = SceneObject.GetComponent<UiImage>();
        if (target != null) target.Texture = _texture;
        Ready?.Invoke(image.Width, image.Height);
        if (AutoPlay) Play();
    }

    public void Play() => Playing = _image != null;

    public void Stop() => Playing = false;

    protected override void Update()
    {
        if (!Playing || _image == null || _texture == null || _image.Frames.Count < 2) return;
        _shown += Time.UnscaledDeltaTime;
        var delay = _image.Frames[_frame].DelaySeconds;
        if (_shown < delay) return;
        _shown -= delay;
        if (_shown > delay) _shown = 0f; // after a long stall, carry on rather than race through frames
        _frame = (_frame + 1) % _image.Frames.Count;
        Array.Copy(_image.Frames[_frame].Pixels, _texture.Pixels, _texture.Pixels.Length);
        _texture.MarkChanged();
    }
}
