/*
 * Fills a headless host with the texts, templates and scenes that the online flow asks for, so a
 * peer can go from loading into a room without the game's real content. NetPeer calls Register in
 * its constructor, before it attaches the link, so every peer knows the same template paths. The
 * loading scene builds a real LoadMain with its slider and text, while the waiting and main scenes
 * are empty unless a match is wanted.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Game.Net;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Net.Tests;

/// <summary>Small stand-ins of the scenes the online flow passes through; the loading scene holds the real <see cref="LoadMain"/>.</summary>
public static class NetScenes
{
    public const string BoxTemplate = "Test/Box";
    public const string CarTemplate = "Test/Car";

    public static void Register(GameHost host, bool withMatch = false)
    {
        host.Resources.AddText(LanguageTables.EnglishPath, """{ "SearchRoom": "Searching" }""");
        foreach (var table in new[] { LanguageTables.ChinesePath, LanguageTables.JapanesePath, LanguageTables.RussianPath, LanguageTables.VietnamesePath })
            host.Resources.AddText(table, "{}");
        // Each library gets the same 50 lines, name0 to name49, so a name does not tell which
        // library it came from.
        foreach (var library in new[] { NameLibrarySystem.ChinaLibraryPath, NameLibrarySystem.EnglishLibraryPath, NameLibrarySystem.KoreaLibraryPath, NameLibrarySystem.JapanLibraryPath })
            host.Resources.AddText(library, string.Join("\n", Enumerable.Range(0, 50).Select(i => "name" + i)));
        // The box carries a Recorder, so tests can read which calls reached a copy; the car
        // carries NetItemData, for the tests of keeping and removing items.
        host.Resources.AddTemplate(BoxTemplate, new Template("Box", o =>
        {
            o.AddComponent<NetView>().syncTransform = true;
            o.AddComponent<Recorder>();
        }));
        host.Resources.AddTemplate(CarTemplate, new Template("Car", o =>
        {
            o.AddComponent<NetView>().syncTransform = true;
            o.AddComponent<NetItemData>();
        }));
        host.Scenes.Register(SceneNames.Begin, _ => GameManagers.Ensure(host));
        host.Scenes.Register(SceneNames.Loading, _ =>
        {
            GameManagers.Ensure(host);
            var canvas = UiFactory.Canvas(host, "LoadingCanvas");
            var load = host.CreateObject(nameof(LoadMain)).AddComponent<LoadMain>();
            // This mode sends the loading scene the online way, which NetPeer.PlayOnline relies
            // on.
            load.GameModeStr = LoadMain.MultipleMode;
            load.loadSlider = UiSlider.Create(canvas.Transform, "LoadSlider", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 22), Color.Grey, Color.White);
            load.loadText = UiFactory.Text(canvas.Transform, "LoadText", "", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 36), 24, Color.White);
        });
        host.Scenes.Register(SceneNames.WaitOffline, _ => { });
        // With a match, NetPeer calls MatchScenes.Register right after this method, so the empty
        // Wait and Main scenes are registered only without one.
        if (withMatch) return;
        host.Scenes.Register(SceneNames.Wait, _ => { });
        host.Scenes.Register(SceneNames.Main, _ => { });
    }
}
