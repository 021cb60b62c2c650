/*
 * Builds the menu's four shop panels: parachutes, gliders, characters and coins. Each builder lays
 * out its controls, adds the panel component through Configured so that its fields are set before
 * it wakes, attaches the click handlers that need that component, then hides the panel and returns
 * its object for the menu controller to keep. The two falling-device shops share one layout:
 * ShopPanel creates the controls, Wire copies them into the component's fields, and Hook connects
 * the buttons. Those two also get a 3D preview parented to the camera, while the character and
 * coin shops are laid out by hand.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;
using static Islefall.Content.Menu.MenuWidgets;

namespace Islefall.Content.Menu;

internal static partial class BeginSceneBuilder
{
    private static readonly Color Gold = new(255, 222, 120);
    /// <summary>
    /// Indexed by rarity number, in the same order as ShopCatalog.Rarities. ShopPanel reads entries
    /// 0 to 2 for the tab colours, so this array and the rarity loops there must change together.
    /// </summary>
    private static readonly Color[] RarityColors = { new(90, 110, 130), new(60, 110, 200), new(200, 140, 30) };

    /// <summary>The controls both falling-device shops share.</summary>
    private sealed record ShopControls(UiText Money, UiImage Coin, UiText Price, UiText Use, UiText Pay, Localization Status, Localization RarityLabel, SceneObject[] Lists, UiButton BuyUse, UiButton[] Tabs, UiButton Close);

    /// <summary>
    /// The preview is built before the panel because the component takes it as a field. The
    /// materials go to ShopPanel for the button tints and to the component as an array, so button i
    /// and material i are the same item.
    /// </summary>
    private static SceneObject ParachuteShop(GameHost host, Transform root, SceneObject camera, MainMenuController menu)
    {
        var preview = AirPreview(host, camera, "ParachutePreview", o => AirModels.Parachute(o));
        var (panel, c) = ShopPanel(root, "ParachuteShopPanel", MenuKeys.ParachuteShopTitle, AirModels.ParachuteMaterials);
        var shop = Configured<ParachuteShopPanel>(panel.SceneObject, s =>
        {
            s.parachute = preview;
            s.parachuteMats = AirModels.ParachuteMaterials.ToArray();
            Wire(s, c);
        });
        // Comes after Configured because the handlers bind to the finished component. Closing
        // passes false to the same method that the main menu button calls with true.
        Hook(c, shop, shop.ShowParachute, () => menu.ShowParachuteShop(false));
        // Hidden only now: Configured restores the state it found, so hiding the panel earlier
        // would leave the component asleep during the build.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Follows the same steps as ParachuteShop, with the glider's model, materials and component
    /// type.
    /// </summary>
    private static SceneObject GliderShop(GameHost host, Transform root, SceneObject camera, MainMenuController menu)
    {
        var preview = AirPreview(host, camera, "GliderPreview", o => AirModels.Glider(o));
        var (panel, c) = ShopPanel(root, "GliderShopPanel", MenuKeys.GliderShopTitle, AirModels.GliderMaterials);
        var shop = Configured<GliderShopPanel>(panel.SceneObject, s =>
        {
            s.glider = preview;
            s.gliderMats = AirModels.GliderMaterials.ToArray();
            Wire(s, c);
        });
        // The close button uses the same toggle as the main menu's glider button, so there is no
        // separate open and close call as there is for parachutes.
        Hook(c, shop, shop.ShowGlider, menu.ToggleGliderShop);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Runs inside the Configured callback, while the panel is inactive. A control added to
    /// ShopControls reaches the shop component only if it is also assigned here.
    /// </summary>
    private static void Wire(FallingDeviceShopPanel s, ShopControls c)
    {
        s.moneyText = c.Money;
        s.btnCoin = c.Coin;
        s.textPrice = c.Price;
        s.useText = c.Use;
        s.payText = c.Pay;
        // These are Localization components, not texts: the shop changes the status line and the
        // rarity caption by translation key. The words on the buy button itself are Use and Pay.
        s.buyBtnText = c.Status;
        s.DropScrollList = c.Lists;
        s.DropScrollText = c.RarityLabel;
    }

    /// <summary>
    /// Connects clicks to a shop component that already exists. It adds handlers without removing
    /// any, so a second call on the same controls would make each click act twice.
    /// </summary>
    private static void Hook(ShopControls c, FallingDeviceShopPanel shop, Action<int> show, Action close)
    {
        c.BuyUse.Clicked += shop.OnBuyUseBtnDown;
        for (var r = 0; r < c.Tabs.Length; r++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every tab
            // would call DropOn(3), the value left when the loop ends.
            var rarity = r;
            c.Tabs[r].Clicked += () => shop.DropOn(rarity);
        }
        foreach (var list in c.Lists)
        foreach (var child in list.Transform.Children)
        {
            // The item's index is read back from its object name: "Item7" gives 7. A list may
            // therefore hold only buttons named by ShopPanel; any other child name would make the
            // slice or the parse throw while the scene is built.
            var index = int.Parse(child.SceneObject.Name[ItemPrefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
            child.SceneObject.GetComponent<UiButton>()!.Clicked += () => show(index);
        }
        c.Close.Clicked += close;
    }

    /// <summary>
    /// Shared by ShopPanel, which writes the names, and Hook, which cuts this prefix off to recover
    /// the index.
    /// </summary>
    private const string ItemPrefix = "Item";

    /// <summary>
    /// Creates the controls without any click handlers, since the shop component does not exist
    /// yet. The looks list needs an entry for every item index that ShopCatalog.ItemsOf yields for
    /// rarities 0 to 2; a shorter list throws at the tint lookup.
    /// </summary>
    private static (UiImage Panel, ShopControls Controls) ShopPanel(Transform root, string name, string titleKey, IReadOnlyList<Material> looks)
    {
        var panel = PanelAt(root, name, new Vector2(40, 40), new Vector2(560, 640));
        var p = panel.Transform;
        TextAt(p, "Title", titleKey, 20, 18, 390, 44, 30);
        var close = ButtonAt(p, "CloseButton", LocalizationKeys.SceneLabels.Close, 420, 20, 120, 40, Muted, null, 20);
        TextAt(p, "WalletLabel", LocalizationKeys.SceneLabels.Wallet, 20, 70, 200, 34, 22, Soft);
        var money = TextAt(p, "Money", null, 220, 70, 320, 34, 26, Gold, TextAlign.Right);
        money.Bold = true;
        var tabs = new UiButton[3];
        // Tabs are 168 wide with a gap of 8, so they start at 20, 196 and 372 and end at 540,
        // leaving the same margin of 20 on both sides of the 560-wide panel.
        for (var r = 0; r < 3; r++) tabs[r] = ButtonAt(p, "Tab" + ShopCatalog.Rarities[r], ShopCatalog.Rarities[r], 20 + r * 176, 114, 168, 44, RarityColors[r], null, 20);
        var rarityText = TextAt(p, "Rarity", null, 20, 166, 520, 30, 20, Soft, TextAlign.Center);
        var rarityLabel = rarityText.SceneObject.AddComponent<Localization>();
        var lists = new SceneObject[3];
        for (var r = 0; r < 3; r++)
        {
            // All three lists take the same rectangle, so they overlap and only one is meant to be
            // visible at a time. Nothing is hidden here; the shop component receives the lists and
            // DropOn is called with the chosen rarity.
            var list = UiFactory.Element(p, "DropScrollList" + r, Vector2.Zero, new Vector2(20, 204), new Vector2(520, 220), Vector2.Zero);
            var k = 0;
            foreach (var i in ShopCatalog.ItemsOf(r))
            {
                // Five buttons to a row, placed by k, the position within this list, while the
                // name and tint use i, the index in the whole catalog. The seventh item has k = 6,
                // so it sits at x = 104, y = 72. Three rows, or 15 items, fit the 220-high list.
                var item = ButtonAt(list.Transform, ItemPrefix + i, null, k % 5 * 104, k / 5 * 72, 96, 64, looks[i].Tint, null, 20);
                var label = LabelOf(item);
                // The number shown counts from 1 while the object name counts from 0, so "Item7"
                // is labelled 8.
                label.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                k++;
            }
            lists[r] = list.SceneObject;
        }
        var status = TextAt(p, "Status", null, 20, 436, 520, 36, 24, Color.White, TextAlign.Center);
        var statusLabel = status.SceneObject.AddComponent<Localization>();
        var (coin, price) = PriceRow(p, 480);
        var buy = ButtonAt(p, "BuyUseButton", null, 130, 540, 300, 64, Accent, null, 24);
        // The factory label is switched off because the two texts below fill the button instead.
        // They lie exactly on top of each other, so the shop component has to show one at a time.
        LabelOf(buy).SceneObject.SetActive(false);
        var use = TextAt(buy.Transform, "UseText", MenuKeys.Use, 0, 0, 300, 64, 24, Color.White, TextAlign.Center);
        var pay = TextAt(buy.Transform, "PayText", MenuKeys.Buy, 0, 0, 300, 64, 24, Color.White, TextAlign.Center);
        return (panel, new ShopControls(money, coin, price, use, pay, statusLabel, rarityLabel, lists, buy, tabs, close));
    }

    /// <summary>
    /// Shared with RolePanel. The coin is 30 high in a 42-high row, so the offset of 6 centres it
    /// vertically beside the price.
    /// </summary>
    private static (UiImage Coin, UiText Price) PriceRow(Transform p, float y)
    {
        var coin = UiFactory.Image(p, "CoinIcon", Vector2.Zero, new Vector2(196, y + 6), new Vector2(30, 30), Gold);
        // Makes the position mean the top-left corner, as the MenuWidgets helpers do for the
        // controls around it.
        coin.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        coin.Ellipse = true;
        var price = TextAt(p, "Price", null, 236, y, 160, 42, 28, Gold);
        price.Bold = true;
        return (coin, price);
    }

    /// <summary>A parachute or glider hanging beside the shop, turning slowly; shown while its shop is open.</summary>
    private static SceneObject AirPreview(GameHost host, SceneObject camera, string name, Action<SceneObject> build)
    {
        // As a child of the camera the model keeps its place in the view whatever the camera does,
        // so AirPreviewPosition is in camera space.
        var o = host.CreateObject(name, camera.Transform);
        build(o);
        o.Transform.LocalPosition = AirPreviewPosition;
        o.Transform.LocalRotation = MathEx.Euler(-10f, 0f, 0f);
        o.AddComponent<TurningStand>().degreesPerSecond = 24f;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Has a single buy button whose label starts as Use, instead of the two overlaid texts of the
    /// falling-device shops. The character itself is not built here; it stands on the object given
    /// to the menu as playerPos.
    /// </summary>
    private static SceneObject RolePanel(GameHost host, Transform root, MainMenuController menu)
    {
        var panel = PanelAt(root, "RoleSelectPanel", new Vector2(40, 40), new Vector2(420, 640));
        var p = panel.Transform;
        TextAt(p, "Title", MenuKeys.RoleShopTitle, 20, 18, 270, 44, 28);
        var close = ButtonAt(p, "CloseButton", LocalizationKeys.SceneLabels.Close, 290, 20, 110, 40, Muted, null, 20);
        TextAt(p, "WalletLabel", LocalizationKeys.SceneLabels.Wallet, 20, 70, 180, 34, 22, Soft);
        var money = TextAt(p, "Money", null, 200, 70, 200, 34, 26, Gold, TextAlign.Right);
        money.Bold = true;
        var roleName = TextAt(p, "RoleName", null, 80, 150, 260, 50, 32, Color.White, TextAlign.Center);
        roleName.Bold = true;
        var previous = ButtonAt(p, "PreviousButton", null, 20, 146, 56, 56, Secondary, null, 28);
        LabelOf(previous).Text = "<";
        var next = ButtonAt(p, "NextButton", null, 344, 146, 56, 56, Secondary, null, 28);
        LabelOf(next).Text = ">";
        var tipText = TextAt(p, "Status", null, 20, 420, 380, 36, 24, Color.White, TextAlign.Center);
        var tip = tipText.SceneObject.AddComponent<Localization>();
        var (coin, price) = PriceRow(p, 466);
        // PriceRow is laid out for the 560-wide shops. Moving both parts 60 to the left (196 to
        // 136, 236 to 176) suits this 420-wide panel and keeps the coin 6 below the top of the
        // row.
        coin.SceneObject.GetComponent<UiRect>()!.Position = new Vector2(136, 472);
        price.SceneObject.GetComponent<UiRect>()!.Position = new Vector2(176, 466);
        var buy = ButtonAt(p, "BuyUseButton", MenuKeys.Use, 60, 540, 300, 64, Accent, null, 24);
        var role = Configured<RoleSelectPanel>(panel.SceneObject, r =>
        {
            r.money = money;
            r.btnCoin = coin;
            r.textPrice = price;
            r.tip = tip;
            r.roleName = roleName;
        });
        previous.Clicked += role.PreviousRole;
        next.Clicked += role.NextRole;
        buy.Clicked += role.BuyOrUseRole;
        close.Clicked += () => menu.ShowRoleShop(false);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// The close handler can be passed straight to the button because it needs only the menu
    /// controller; the free-coin handler has to wait for the CoinShopPanel component.
    /// </summary>
    private static SceneObject CoinShop(GameHost host, Transform root, MainMenuController menu)
    {
        var panel = PanelAt(root, "CoinShopPanel", new Vector2(340, 120), new Vector2(600, 420));
        var p = panel.Transform;
        TextAt(p, "Title", MenuKeys.CoinShopTitle, 24, 20, 420, 44, 30);
        var close = ButtonAt(p, "CloseButton", LocalizationKeys.SceneLabels.Close, 460, 22, 120, 40, Muted, menu.ToggleCoinShop, 20);
        TextAt(p, "WalletLabel", LocalizationKeys.SceneLabels.Wallet, 24, 90, 220, 40, 24, Soft);
        var money = TextAt(p, "Money", null, 250, 90, 326, 40, 30, Gold, TextAlign.Right);
        money.Bold = true;
        var note = TextAt(p, "Note", MenuKeys.CoinShopNote, 24, 150, 552, 90, 20, Soft);
        note.Wrap = true;
        var free = ButtonAt(p, "FreeCoinButton", MenuKeys.FreeCoins, 150, 270, 300, 64, Accent, null, 24);
        // Created after the other controls so that it draws over them. Fill stretches it across
        // the panel, which is why the size given here is zero. It starts hidden and is handed to
        // the component.
        var loading = UiFactory.Image(p, "LoadingPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 170), cornerRadius: 16);
        loading.SceneObject.GetComponent<UiRect>()!.Fill();
        var wait = UiFactory.Text(loading.Transform, "Text", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, 26, Color.White);
        wait.SceneObject.GetComponent<UiRect>()!.Fill(10f);
        Localize(wait, LocalizationKeys.Loading);
        loading.SceneObject.SetActive(false);
        var shop = Configured<CoinShopPanel>(panel.SceneObject, c =>
        {
            c.money = money;
            c.LoadingPanel = loading.SceneObject;
        });
        free.Clicked += shop.OnFreeCoinBtnDown;
        _ = close;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
