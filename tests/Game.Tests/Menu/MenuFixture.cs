/*
 * Assembles a menu in a TestGame and hands out its parts, so that tests can drive them and read
 * them back. The order matters: the managers come first, then the widgets, and the panel is wired
 * while its object is inactive so that it wakes with its fields set. The parts live in the game's
 * host, so the fixture has nothing of its own to dispose.
 */
using System.Numerics;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Menu;

/// <summary>A menu as the scene builds it: the name panel with its field, tip and switch, and the main menu controller.</summary>
internal sealed class MenuFixture
{
    public const int NameLimit = 10;

    public MenuFixture(TestGame game)
    {
        var host = game.Host;
        GameManagers.Ensure(host);
        var canvas = UiFactory.Canvas(host, "Canvas");
        Field = UiInputField.Create(canvas.Transform, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50), Color.Grey);
        Field.CharacterLimit = NameLimit;
        var tipText = UiFactory.Text(canvas.Transform, "Tip", "", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(300, 40), 20, Color.White);
        // Sits on the same object as the tip's UiText, which is where TipText looks for the text.
        Tip = tipText.SceneObject.AddComponent<Localization>();
        Toggle = UiToggle.Create(canvas.Transform, "Glider", "Glider", new Vector2(0.5f, 0.5f), new Vector2(0, 140), 30, Color.Grey, Color.White);
        Money = UiFactory.Text(canvas.Transform, "Money", "", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(300, 40), 20, Color.White);
        var o = host.CreateObject("Nickname");
        o.SetActive(false);
        Panel = o.AddComponent<ChangeNicknamePanel>();
        Panel.nameInput = Field;
        Panel.tip = Tip;
        Panel.gliderToggle = Toggle;
        Panel.money = Money;
        o.SetActive(true);
        // Created last, when the panel is already active.
        Menu = host.CreateObject("MainMenu").AddComponent<MainMenuController>();
    }

    public UiInputField Field { get; }

    public Localization Tip { get; }

    public UiToggle Toggle { get; }

    public UiText Money { get; }

    public ChangeNicknamePanel Panel { get; }

    public MainMenuController Menu { get; }

    /// <summary>
    /// Gives the words on the screen, such as "Enter your name first", and not the key behind them.
    /// </summary>
    public string TipText => Tip.GetComponent<UiText>()!.Text;
}
