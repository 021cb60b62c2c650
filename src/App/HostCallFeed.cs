using System.Globalization;
using Islefall.Game.Menu;
using Islefall.Game.Services;
using Islefall.Platform.Core;

namespace Islefall.App;

/// <summary>
/// The desktop host's named calls into the game, taken from the command line (<c>--host-call NAME[=ARG]</c>) and
/// from the file <see cref="FileName"/> in the data folder (one call a line; the file is read and removed while
/// the game runs). Only the known operations pass, each with its argument checked; anything else is refused
/// with one log line. A call waits until a scene holds the object it is made on, then goes out once.
/// </summary>
internal sealed class HostCallFeed
{
    public const string FileName = "host-calls.txt";
    public const string Option = "--host-call";

    /// <summary>Longest line taken (a promotion list of ten entries fits); lines read from one file at most.</summary>
    public const int MaxLine = 4096;
    public const int MaxLinesPerRead = 32;

    /// <summary>Frames between looks at the file.</summary>
    public const int PollFrames = 30;

    public const string PromotionObject = "PromoPictureLoader";
    public const string PromotionListOperation = "OnGetPicLink";
    public const string PromotionReloadOperation = "OnGameEnd";
    public const int MaxPromotions = 10;
    public const int MaxPromotionWeight = 100;
    public const int MaxModeText = 32;

    /// <summary>The operations a host may call: the object they are made on and the check of their argument (null: fine).</summary>
    public static readonly IReadOnlyDictionary<string, (string Target, Func<string?, string?> Check)> Operations =
        new Dictionary<string, (string, Func<string?, string?>)>(StringComparer.Ordinal)
        {
            [nameof(CoinShopPanel.OnRewardVideoSucceeded)] = (DesktopRewardHost.CoinShopObject, CoinGrant),
            [nameof(CoinShopPanel.MenuPageFailed)] = (DesktopRewardHost.CoinShopObject, NoArgument),
            [nameof(LoadMain.ToGetSetingMode)] = (nameof(LoadMain), ModeText),
            [PromotionListOperation] = (PromotionObject, PromotionList),
            [PromotionReloadOperation] = (PromotionObject, NoArgument),
        };

    private readonly GameHost _host;
    private readonly DesktopRewardHost _native;
    private readonly string? _file;
    private readonly List<HostCall> _pending = new();

    public HostCallFeed(GameHost host, DesktopRewardHost native, IEnumerable<string> fromCommandLine, string? dataDirectory)
    {
        _host = host;
        _native = native;
        _file = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        foreach (var text in fromCommandLine) Take(text, Option);
        host.Scenes.Loaded += _ => DeliverPending();
    }

    /// <summary>Calls still waiting for their object.</summary>
    public IReadOnlyList<HostCall> Pending => _pending;

    /// <summary>Reads <c>NAME[=ARG]</c> into a call on the operation's object; null with the reason when it is refused.</summary>
    public static HostCall? Parse(string text, out string? problem)
    {
        problem = null;
        if (text.Length > MaxLine) { problem = $"a call longer than {MaxLine} characters"; return null; }
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        var name = (eq < 0 ? text : text[..eq]).Trim();
        var argument = eq < 0 ? null : text[(eq + 1)..].Trim();
        if (!Operations.TryGetValue(name, out var op)) { problem = $"unknown operation '{Shown(name)}'"; return null; }
        if (op.Check(argument) is { } why) { problem = $"{name}: {why}"; return null; }
        return new HostCall(op.Target, name, argument);
    }

    /// <summary>Once every <see cref="PollFrames"/> frames: takes the calls written to the file, then delivers what can go.</summary>
    public void Poll()
    {
        if (_file == null || _host.Time.FrameCount % PollFrames != 0 || !File.Exists(_file)) return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(_file);
            File.Delete(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warn($"native host: the call file {_file} could not be read ({e.Message}).");
            return;
        }
        var taken = 0;
        foreach (var line in lines)
        {
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            if (++taken > MaxLinesPerRead) { _host.Log.Warn($"native host: more than {MaxLinesPerRead} calls in {FileName}; the rest are refused."); break; }
            Take(line, FileName);
        }
        DeliverPending();
    }

    private void Take(string text, string source)
    {
        if (Parse(text, out var problem) is { } call) _pending.Add(call);
        else _host.Log.Warn($"native host: refused call from {source}: {problem}.");
    }

    private void DeliverPending()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var call = _pending[i];
            if (_host.FindObject(o => o.Name == call.TargetObject) == null) continue;
            _pending.RemoveAt(i--);
            _host.Log.Info($"native host: call {call.Method} on {call.TargetObject}");
            _native.Call(call);
        }
    }

    private static string? NoArgument(string? argument) => string.IsNullOrEmpty(argument) ? null : "takes no argument";

    /// <summary>A whole number of coins above 0, at most the desktop's grant.</summary>
    private static string? CoinGrant(string? argument)
        => int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) && coins > 0 && coins <= DesktopRewardHost.GrantCoins
            ? null
            : $"takes a whole number of coins from 1 to {DesktopRewardHost.GrantCoins}, not '{Shown(argument)}'";

    private static string? ModeText(string? argument)
        => argument != null && argument.Length <= MaxModeText && argument.All(char.IsAsciiLetterOrDigit)
            ? null
            : $"takes a word of up to {MaxModeText} letters or digits, not '{Shown(argument)}'";

    /// <summary>Picture address;link;weight for each promotion, at most ten; addresses are http or https.</summary>
    private static string? PromotionList(string? argument)
    {
        if (string.IsNullOrEmpty(argument)) return "takes the promotion list";
        var fields = argument.TrimEnd(';').Split(';');
        if (fields.Length % 3 != 0) return "takes picture;link;weight for each promotion";
        if (fields.Length / 3 > MaxPromotions) return $"takes at most {MaxPromotions} promotions";
        for (var i = 0; i < fields.Length; i += 3)
        {
            if (!IsWebAddress(fields[i]) || !IsWebAddress(fields[i + 1])) return $"promotion {i / 3}: the picture and the link are http or https addresses";
            if (!int.TryParse(fields[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w > MaxPromotionWeight)
                return $"promotion {i / 3}: the weight is a whole number from 0 to {MaxPromotionWeight}";
        }
        return null;
    }

    private static bool IsWebAddress(string s)
        => Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Outside text in a log line: cut short and without control characters.</summary>
    private static string Shown(string? s)
    {
        if (s == null) return "";
        var cut = s.Length > 40 ? s[..40] + "…" : s;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
