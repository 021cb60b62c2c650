using System.Globalization;
using Islefall.Game.Languages;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;
using Slot = Islefall.Platform.Input.InputBindings.Slot;

namespace Islefall.Game.Menu;

/// <summary>
/// The settings panel's key bindings: each row shows the key of one binding; clicking it waits for the next
/// key or mouse button, which becomes that binding at once and is written to the bindings file. A key that
/// another row already uses is swapped: that row gets this row's old key, and the status line says so.
/// Escape cancels the wait (it stays the back key, so it cannot be bound away).
/// </summary>
public sealed class KeyBindingsList : Component
{
    public const string HintKey = "KeyRebindHint";
    public const string PromptKey = "KeyPressPrompt";
    public const string SwappedKey = "KeySwapped";
    public const string ReboundKey = "KeyRebound";
    public const string ResetKey = "KeysReset";
    public const string ResetDoneKey = "KeysResetDone";

    /// <summary>The texts the status line can show.</summary>
    public static readonly IReadOnlyList<string> StatusKeys = new[] { HintKey, PromptKey, SwappedKey, ReboundKey, ResetDoneKey };

    /// <summary>Translation key of each row's label and the binding it shows; the back key is shown, not rebound.</summary>
    public static readonly IReadOnlyList<(string Label, Slot Slot)> Rows = new (string, Slot)[]
    {
        ("KeyForward", Slot.AxisPositive(InputAxes.Vertical)),
        ("KeyBackward", Slot.AxisNegative(InputAxes.Vertical)),
        ("KeyLeft", Slot.AxisNegative(InputAxes.Horizontal)),
        ("KeyRight", Slot.AxisPositive(InputAxes.Horizontal)),
        ("KeyJump", Slot.Button(InputButtons.Jump)),
        ("KeyCrouch", Slot.Button(InputButtons.Crouch)),
        ("KeyRun", Slot.Button(InputButtons.Run)),
        ("KeyFreeLook", Slot.Button(InputButtons.LookAround)),
        ("KeyFire", Slot.Button(InputButtons.Fire)),
        ("KeyAim", Slot.Button(InputButtons.Aim)),
        ("KeyReload", Slot.Button(InputButtons.Reload)),
        ("KeyPick", Slot.Button(InputButtons.Pick)),
        ("KeyAction", Slot.Button(InputButtons.Action)),
        ("KeyWeapon1", Slot.Button(InputButtons.Weapon01)),
        ("KeyWeapon2", Slot.Button(InputButtons.Weapon02)),
        ("KeyWeapon3", Slot.Button(InputButtons.Weapon03)),
        ("KeyMedical", Slot.Button(InputButtons.Medical)),
        ("KeyMap", Slot.Button(InputButtons.Map)),
        ("KeyBack", Slot.Button(InputButtons.Back)),
    };

    /// <summary>The bindings a player can change here; a rebind swaps only among these.</summary>
    public static readonly IReadOnlyList<Slot> Rebindable = Rows.Select(r => r.Slot).Where(s => s != Slot.Button(InputButtons.Back)).ToArray();

    /// <summary>The label and key texts of each row, in order; the key text sits on the row's button.</summary>
    public UiText?[] labels = Array.Empty<UiText?>();
    public UiText?[] keys = Array.Empty<UiText?>();
    public UiButton?[] buttons = Array.Empty<UiButton?>();
    public UiText? status;

    /// <summary>The row waiting for a key, or −1.</summary>
    public int listening = -1;

    private long _listenFrame = -1;
    private long _endedFrame = -1;

    /// <summary>Waiting for a key, or it ended this frame: the back key belongs to this panel now, not to the menu.</summary>
    public bool OwnsBackKey => listening >= 0 || _endedFrame == Host.Time.FrameCount;

    protected override void Awake()
    {
        for (var i = 0; i < buttons.Length && i < Rows.Count; i++)
        {
            var row = i;
            if (buttons[i] == null) continue;
            if (Rebindable.Contains(Rows[i].Slot)) buttons[i]!.Clicked += () => Listen(row);
            else buttons[i]!.Interactable = false;
        }
    }

    private GameLanguageController? _languages;

    protected override void Start()
    {
        _languages = Host.Instances.Get<GameLanguageController>();
        if (_languages != null) _languages.languageChangeEvent += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (_languages != null) _languages.languageChangeEvent -= OnLanguageChanged;
        _languages = null;
    }

    // The rows and the status line are code-set texts: a new interface language rewrites them.
    private void OnLanguageChanged()
    {
        Refresh();
        Say(Localization.Translate(Host, listening >= 0 ? PromptKey : HintKey));
    }

    protected override void OnEnable()
    {
        Host.Instances.Set(this);
        listening = -1;
        Refresh();
        Say(Localization.Translate(Host, HintKey));
    }

    protected override void OnDisable()
    {
        if (Host.Instances.Get<KeyBindingsList>() == this) Host.Instances.Set<KeyBindingsList>(null);
        listening = -1;
    }

    /// <summary>Waits for the next key for <paramref name="row"/>; the click that asked does not count.</summary>
    public void Listen(int row)
    {
        if (row < 0 || row >= Rows.Count || !Rebindable.Contains(Rows[row].Slot)) return;
        listening = row;
        _listenFrame = Host.Time.FrameCount;
        Refresh();
        Say(Localization.Translate(Host, PromptKey));
    }

    protected override void Update()
    {
        if (listening < 0 || Host.Time.FrameCount == _listenFrame) return;
        var input = Host.Input;
        if (input.KeyPressed(Key.Escape))
        {
            listening = -1;
            _endedFrame = Host.Time.FrameCount;
            Refresh();
            Say(Localization.Translate(Host, HintKey));
            return;
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !input.KeyPressed(key)) continue;
            Bind(listening, key);
            return;
        }
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="row"/>, stores the file and tells what changed.</summary>
    public void Bind(int row, Key key)
    {
        listening = -1;
        _endedFrame = Host.Time.FrameCount;
        if (key == Key.Escape || row < 0 || row >= Rows.Count || !Rebindable.Contains(Rows[row].Slot)) { Refresh(); return; }
        var bindings = Host.Input.Bindings;
        var swapped = bindings.Rebind(Rows[row].Slot, key, Rebindable);
        bindings.Save(Host.App.PersistentDataPath, Host.Log);
        Refresh();
        if (swapped is { } other)
        {
            var otherRow = Rows.First(r => r.Slot == other);
            Say(Format(SwappedKey, Localization.Translate(Host, otherRow.Label), KeyName(bindings.PrimaryKey(other))));
            Host.Log.Info($"Key {key} bound to {Rows[row].Slot.Name}; {other.Name} takes {bindings.PrimaryKey(other)}.");
        }
        else
        {
            Say(Format(ReboundKey, Localization.Translate(Host, Rows[row].Label), KeyName(key)));
            Host.Log.Info($"Key {key} bound to {Rows[row].Slot.Name}.");
        }
    }

    /// <summary>The reset button: every binding back to the defaults, stored at once.</summary>
    public void ResetToDefaults()
    {
        listening = -1;
        Host.Input.Bindings.ResetToDefaults();
        Host.Input.Bindings.Save(Host.App.PersistentDataPath, Host.Log);
        Refresh();
        Say(Localization.Translate(Host, ResetDoneKey));
    }

    /// <summary>Writes every row's label and key.</summary>
    public void Refresh()
    {
        var b = Host.Input.Bindings;
        for (var i = 0; i < Rows.Count; i++)
        {
            var (label, slot) = Rows[i];
            if (i < labels.Length && labels[i] != null) labels[i]!.Text = Localization.Translate(Host, label);
            if (i < keys.Length && keys[i] != null) keys[i]!.Text = i == listening ? "…" : KeyName(b.PrimaryKey(slot));
        }
    }

    private void Say(string text)
    {
        if (status != null) status.Text = text;
    }

    private string Format(string key, string a, string b) => string.Format(CultureInfo.InvariantCulture, Localization.Translate(Host, key), a, b);

    /// <summary>A key as the player reads it, the same as the HUD buttons show it.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.MouseLeft => "LMB",
        Key.MouseRight => "RMB",
        Key.MouseMiddle => "MMB",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.Escape => "Esc",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };
}
