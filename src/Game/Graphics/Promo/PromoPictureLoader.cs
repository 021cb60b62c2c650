using System.Globalization;
using System.Text;
using Islefall.Platform.Media;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;
using Islefall.Platform.Web;

namespace Islefall.Game.Graphics.Promo;

/// <summary>
/// The menu's promotional picture button: picks a promotion by weight every 30 s, downloads its picture once
/// into the image cache and shows it, still or animated; the button opens the promotion's link in the browser.
/// Only http and https addresses are fetched or opened; every download has a time-out and a size limit; only
/// pictures that decode within the image limits are shown, and anything else is refused with one log line.
/// </summary>
public sealed partial class PromoPictureLoader : Component
{
    public const float ChangeInterval = 30f;
    public const float FirstShowDelay = 1f;
    public const float ReloadShowDelay = 0.5f;
    public const int StoredPromotions = 10;
    public const int PoolSize = 10;
    public const string CacheFolder = "ImageCache";
    public const string GifMark = ".gif";
    public const string FileAddressPrefix = "file:///";
    public const string AnimStatusParameter = "AnimStatus";

    /// <summary>Per download: the time-out, and the largest picture or list accepted.</summary>
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(10);
    public const long MaxPictureBytes = 4L * 1024 * 1024;
    public const long MaxListBytes = 64L * 1024;

    public GifPlayer? gifPlayer;
    public string linkValue = "";
    public string pictureValue = "";
    public int AnimationStatus;
    public UiButton? buttonCloseWeb;
    public UiImage? buttonWebImage;
    public UiButton? button;
    public SceneObject? gifWindow;
    public string desPath = "";
    public string path = "";
    public StringBuilder content = new();
    public int GamePanelCount;
    public int PicsNum = -1;
    public List<string> PicLink = new();
    public List<string> Pics = new();
    public List<string> Links = new();
    public List<int> Pros = new();

    /// <summary>The browser links open in; tests put a recorder here.</summary>
    public IBrowser? Browser { get; set; }

    /// <summary>Limits on the pictures decoded.</summary>
    public ImageLimits Limits { get; set; } = ImageLimits.Default;

    private WebFetcher? _pictures;
    private WebFetcher? _lists;

    /// <summary>Pictures shown and refused so far (for the state dump and tests).</summary>
    public int Shown { get; private set; }

    public int Refused { get; private set; }

    protected override void Awake()
    {
        var data = Host.App.PersistentDataPath;
        path = data != null ? Path.Combine(data, CacheFolder) + Path.DirectorySeparatorChar : "";
        if (path.Length > 0) Directory.CreateDirectory(path);
        gifWindow?.SetActive(false);
        button ??= buttonWebImage?.SceneObject.GetComponent<UiButton>();
        SetInteractable(false);
        if (button != null) button.Clicked += OpenLinkeDown;
        if (buttonCloseWeb != null) buttonCloseWeb.Clicked += ClosePromo;
        Browser ??= new DesktopBrowser(Host.Log);
        _pictures = new WebFetcher(DownloadTimeout, MaxPictureBytes);
        _lists = new WebFetcher(DownloadTimeout, MaxListBytes);
    }

    protected override void OnEnable()
    {
        PicLink.Clear();
        Pics.Clear();
        Links.Clear();
        Pros.Clear();
        ScheduleRepeating(nameof(OnChangeBtnAnim), 0f, ChangeInterval);
    }

    protected override void Start()
    {
        var address = Host.Settings.GetString(PromoKeys.ListAddress, PromoKeys.DefaultListAddress);
        if (address.Length == 0) { OnGameEnd(); return; }
        Fetch(_lists!, address, result =>
        {
            if (!result.Ok) { Refuse(address, result.Error!); OnGameEnd(); return; }
            OnGetPicLink(Encoding.UTF8.GetString(result.Bytes!));
        });
    }

    protected override void OnDisable() => CancelScheduled();

    protected override void OnDestroy()
    {
        _pictures?.Dispose();
        _lists?.Dispose();
    }

    private void OnChangeBtnAnim()
    {
        if (button is not { Interactable: true }) return;
        AnimationStatus = Host.Random.Range(0, 2);
    }

    /// <summary>The promotion list: fields separated by ";", three per promotion (picture, link, weight).</summary>
    public void OnGetPicLink(string msg)
    {
        var fields = msg.Split(';');
        PicLink.AddRange(fields);
        for (var i = 0; i < fields.Length; i++)
        {
            switch (i % 3)
            {
                case 0: Pics.Add(fields[i].Trim()); break;
                case 1: Links.Add(fields[i].Trim()); break;
                default: Pros.Add(int.TryParse(fields[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : 0); break;
            }
        }
        var n = Math.Min(Pics.Count, Math.Min(Links.Count, Pros.Count));
        for (var i = 0; i < n; i++)
        {
            Host.Settings.SetString(PromoKeys.Pic + i, Pics[i]);
            Host.Settings.SetString(PromoKeys.Link + i, Links[i]);
            Host.Settings.SetInt(PromoKeys.Pro + i, Pros[i]);
        }
        CancelScheduled(nameof(OnShowWebButton));
        ScheduleRepeating(nameof(OnShowWebButton), FirstShowDelay, ChangeInterval);
    }

    /// <summary>Reloads up to ten promotions from the profile and starts showing them.</summary>
    public void OnGameEnd()
    {
        for (var n = 0; n < StoredPromotions; n++)
        {
            var pic = Host.Settings.GetString(PromoKeys.Pic + n);
            if (pic.Length == 0) break;
            Pics.Add(pic);
            Links.Add(Host.Settings.GetString(PromoKeys.Link + n));
            Pros.Add(Host.Settings.GetInt(PromoKeys.Pro + n));
        }
        CancelScheduled(nameof(OnShowWebButton));
        ScheduleRepeating(nameof(OnShowWebButton), ReloadShowDelay, ChangeInterval);
    }

    /// <summary>The pool of promotion indices: each promotion its weight's worth of times, ten entries at most.</summary>
    public static List<int> BuildPool(IReadOnlyList<int> weights)
    {
        var pool = new List<int>(PoolSize);
        for (var n = 0; n < weights.Count && pool.Count < PoolSize; n++)
            for (var k = 0; k < weights[n] && pool.Count < PoolSize; k++) pool.Add(n);
        return pool;
    }

    private void OnShowWebButton()
    {
        if (Pics.Count == 0 || Links.Count == 0 || Pros.Count == 0) return;
        var pool = BuildPool(Pros);
        // All weights 0: nothing is chosen, and nothing shown.
        if (pool.Count == 0) return;
        var n = pool[Host.Random.Range(0, pool.Count - 1)];
        PicsNum = n;
        if (GamePanelCount == 1) n = Pros.Count - 1;
        if (n >= Pics.Count || n >= Links.Count) return;
        var picture = Pics[n];
        if (picture.Contains(GifMark, StringComparison.OrdinalIgnoreCase)) OnGetTitleSuccess_gif(picture);
        else OnGetTitleSuccess_picture(picture);
        OnGetTitleSuccess_link(Links[n]);
    }

    /// <summary>Opens the promotion's link in the desktop's browser; anything but an http or https address is refused.</summary>
    public void OpenLinkeDown()
    {
        if (linkValue.Length == 0) return;
        if (!WebFetcher.IsWebAddress(linkValue, out var uri))
        {
            Host.Log.Warn("Refused to open a promotion link that is not an http or https address.");
            return;
        }
        Browser!.Open(uri.AbsoluteUri);
    }

    public void ClosePromo()
    {
        buttonCloseWeb?.SceneObject.SetActive(false);
        button?.SceneObject.SetActive(false);
        gifWindow?.SetActive(false);
    }

    public void OnGetTitleSuccess_link(string msg) => linkValue = msg;

    private void SetInteractable(bool on)
    {
        if (button != null) button.Interactable = on;
        if (buttonCloseWeb != null) buttonCloseWeb.Interactable = on;
    }
}
