using System.Globalization;
using System.Numerics;
using System.Text;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;
using Tovel.Scenes;
using Tovel.Window.Tests.UI;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// The settings, the credits and the custom game in the real window, played as a player plays
/// them, once with the pointer and once with the keyboard alone: a volume and French chosen and
/// kept in the settings file and in the game's pause menu, the credits moving by themselves and
/// under a drag, and a custom run of 5 pupils, 250 rations, food off and seed 42 that eats nothing
/// on its first day. Where each control lies comes from the menu laid out headless.
/// </summary>
[Collection("Window")]
public sealed class SettingsWindowTests : HeadlessModelTest
{
    private const int Width = 1280;
    private const int Height = 720;

    // The frames of a run at 240 frames a second: the menu's windows first, then the custom run,
    // whose map is there well before MapFrame, its day played and autosaved before PauseFrame.
    private const int MapFrame = 520;
    private const int DayFrame = 540;
    private const int PauseFrame = 940;
    private const int LastFrame = 1000;

    private sealed record Places(
        Vector2 SettingsEntry, Rect Master, Vector2 Tab1, Vector2 Language, Vector2 French, Vector2 Close,
        Vector2 CreditsEntry, Rect CreditsView, Vector2 CreditsBack, Vector2 CustomEntry, Rect Pupils, Vector2 Food,
        Vector2 Seed, Vector2 Start, Rect Title, Vector2 PauseSettings, Vector2 Shell);

    private Places Model()
    {
        var menu = MainMenuModel(Width, Height);
        static Vector2 C(Selectable s) => s.RectTransform.WorldRect.Center;
        var settings = menu.Settings.Script;
        menu.Script.SettingsClick();
        settings.OpenTab(1);
        EngineLoop.RunFrames(1);
        settings.language!.Show();
        EngineLoop.RunFrames(1);
        var french = settings.language.Items[0].RectTransform.WorldRect.Center;
        var language = C(settings.language);
        settings.language.Hide();
        settings.OpenTab(0);
        EngineLoop.RunFrames(1);
        var master = ((RectTransform)settings.master!.HandleRect!.Parent!).WorldRect;
        var title = ((RectTransform)menu.Settings.Canvas.Transform.Find("Settings")!.Find("SettingsBox")!.Find("Title")!).WorldRect;
        var places = (settingsEntry: C(menu.SettingsEntry), master, tab1: C(menu.Settings.TabButtons[1]), language, french, close: C(menu.Settings.CloseButton));
        settings.Close();
        menu.Script.CreditsClick();
        EngineLoop.RunFrames(1);
        var view = ((RectTransform)menu.Credits.Scroll.Transform).WorldRect;
        var back = C(menu.Credits.Back);
        menu.Credits.View.Close();
        menu.Script.CustomClick();
        EngineLoop.RunFrames(1);
        var d = menu.CustomGame.Display;
        var pupils = ((RectTransform)d.nbPupil!.HandleRect!.Parent!).WorldRect;
        var result = new Places(places.settingsEntry, places.master, places.tab1, places.language, places.french, places.close,
            C(menu.CreditsEntry), view, back, C(menu.Custom), pupils, C(d.food!), C(d.seed!), C(menu.CustomGame.Start), title, Vector2.Zero, Vector2.Zero);
        GameState.Reset();
        UISystem.Reset();
        var ui = GameUIWidgets.Build(new GameObject("UI").AddComponent<Tovel.Hud.GameUIScript>());
        EngineLoop.RunFrames(1);
        return result with { PauseSettings = C(ui.Settings) };
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Click(int frame, Vector2 at) => MenuScript.Click(frame, at);

    private static string Key(int frame, string key) => MenuScript.Press(frame, key);

    private static (SettingsSaveData Settings, GameSaveData Save) Files(TovelRun run)
    {
        var data = run.PathOf("data");
        var settings = SettingsFile.Parse(File.ReadAllBytes(Path.Combine(data, "save_settings")), out var problem) ?? throw new InvalidDataException(problem);
        var save = SaveRecords.ReadGame(File.ReadAllBytes(Path.Combine(data, "save_tovel")));
        return (settings, save);
    }

    private static int Stock(GameSaveData save, ResourceType type)
    {
        var keys = save.stockByResourceKey ?? [];
        var i = Array.IndexOf(keys, (int)type);
        return i < 0 ? 0 : save.stockByResourceValue![i];
    }

    private static int Pupils(GameSaveData save) =>
        save.cells.Sum(static c => c.units.Count(static u => u is { owned: true } && u.type == (int)UnitType.pupil));

    // What both plays leave: the chosen values in the file, and a custom run with its set-up that ate nothing on its first day.
    private static void AssertRun(TovelRun run, float master, int code, string output)
    {
        Assert.True(code == 0, $"tovel exited {code}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var (settings, save) = Files(run);
        Assert.Equal((master, 0), (settings.master, settings.language));
        Assert.True(save.tribeId < 0, "the run is a custom one");
        Assert.Equal((5, 42, true), (save.numberOfPupil, save.seed, save.noFood));
        // The day key ended the day: the autosave is the one taken at the end of its cleanup.
        Assert.Equal((int)TurnPhase.cleanup, save.currentPhase);
        Assert.Equal(250, Stock(save, ResourceType.ration));
        Assert.Equal(5, Pupils(save));
    }

    private (int Code, string Output) Play(TovelRun run, string script, params int[] shots)
    {
        var path = run.PathOf("play.txt");
        File.WriteAllText(path, script);
        return run.Run("--scene", MainScene.Name, "--window", Gallery.Size(Width, Height), "--fps", "240", "--script", path,
            "--frames", LastFrame.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", string.Join(',', shots.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f}={Shot(run, f)}"))));
    }

    private static string Shot(TovelRun run, int frame) => run.PathOf(string.Create(CultureInfo.InvariantCulture, $"frame{frame}.png"));

    // The game's part of both plays: the journey map closed, a day played, then the pause menu's settings.
    private static string InGame(string openSettings) =>
        Key(MapFrame - 4, "Escape") + Key(DayFrame, "N") + Key(PauseFrame, "Escape") + openSettings;

    [Fact]
    public void With_the_pointer_a_player_sets_a_volume_and_french_reads_the_moving_credits_and_plays_a_custom_run()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var p = Model();
        var master80 = new Vector2(p.Master.X + (p.Master.Width * 0.8f), p.Master.Center.Y);
        var pupils5 = new Vector2(p.Pupils.X + (p.Pupils.Width * 4f / 9f), p.Pupils.Center.Y);
        var credits = p.CreditsView.Center;
        var script = new StringBuilder()
            .Append(Click(10, p.SettingsEntry))
            // The master volume dragged from the middle to 80.
            .Append(string.Create(CultureInfo.InvariantCulture, $"20 move {F(p.Master.Center.X)} {F(p.Master.Center.Y)}\n21 down left\n22 move {F(master80.X - 20f)} {F(master80.Y)}\n23 move {F(master80.X)} {F(master80.Y)}\n24 up left\n"))
            .Append(Click(35, p.Tab1))
            .Append(Click(50, p.Language))
            .Append(Click(60, p.French))
            .Append(Click(80, p.Close))
            .Append(Click(90, p.CreditsEntry))
            // A drag of the credits, upwards: the list follows the pointer.
            .Append(string.Create(CultureInfo.InvariantCulture, $"130 move {F(credits.X)} {F(credits.Y)}\n131 down left\n132 move {F(credits.X)} {F(credits.Y + 60f)}\n133 move {F(credits.X)} {F(credits.Y + 150f)}\n134 up left\n"))
            .Append(Click(150, p.CreditsBack))
            .Append(Click(160, p.CustomEntry))
            .Append(Click(170, pupils5))
            // From the pupils, down to the rations, and three steps of 250 down from 1000.
            .Append(Key(175, "Down")).Append(Key(178, "Left")).Append(Key(181, "Left")).Append(Key(184, "Left"))
            .Append(Click(190, p.Food))
            .Append(Click(200, p.Seed))
            .Append("205 type 42\n")
            .Append(Click(215, p.Start))
            .Append(InGame(Click(PauseFrame + 20, p.PauseSettings)));
        using var run = new TovelRun();
        int[] shots = [30, 45, 70, 100, 128, 137, 212, PauseFrame + 40];
        var (code, output) = Play(run, script.ToString(), shots);

        AssertRun(run, 80f, code, output);
        var sound = Png.Load(Shot(run, 30));
        var gameTab = Png.Load(Shot(run, 45));
        var french = Png.Load(Shot(run, 70));
        var creditsBefore = Png.Load(Shot(run, 128));
        var creditsAfter = Png.Load(Shot(run, 137));
        var creditsStart = Png.Load(Shot(run, 100));
        var custom = Png.Load(Shot(run, 212));
        var pause = Png.Load(Shot(run, PauseFrame + 40));
        // The master slider's fill reaches 80 of its track, the handle's place, and stops there.
        var fill = (SettingsWidgets.Accent.R, SettingsWidgets.Accent.G, SettingsWidgets.Accent.B);
        bool Filled(Png png, float t) => Gallery.Near(Gallery.At(png, p.Master.X + (p.Master.Width * t), p.Master.Y + 4f), SettingsWidgets.Accent, 30);
        Assert.True(Filled(sound, 0.7f) && !Filled(sound, 0.9f), $"the master volume at 80 on the sound tab, fill {fill}");
        Assert.True(Filled(pause, 0.7f) && !Filled(pause, 0.9f), "the pause menu's settings show the master volume at 80");
        Assert.True(Gallery.Differences(sound, gameTab, p.Master) > 50, "the second tab replaces the volumes");
        Assert.True(Gallery.Differences(gameTab, french, p.Title) > 20, "the title changed with the language");
        Assert.True(Gallery.Differences(creditsStart, creditsBefore, p.CreditsView) > 200, "the credits moved by themselves");
        Assert.True(Gallery.Differences(creditsBefore, creditsAfter, p.CreditsView) > 200, "the credits followed the drag");
        Assert.True(Gallery.Differences(custom, sound, new Rect(0f, 0f, Width, Height)) > 1000, "the custom game window is drawn");
    }

    [Fact]
    public void With_the_keyboard_alone_a_player_sets_a_volume_and_french_opens_the_credits_and_plays_a_custom_run()
    {
        if (!TovelRun.HasDisplay)
        {
            Assert.Skip(TovelRun.NoDisplay);
        }
        var p = Model();
        var keys = new (int Frame, string Key)[]
        {
            // The focus starts on the campaign: down three times to the settings, which focus the master volume.
            (10, "Down"), (12, "Down"), (14, "Down"), (16, "Enter"),
            (22, "Right"), (25, "Right"), (28, "Right"), (31, "Right"), (34, "Right"),
            // Up to the sound tab, right to the second, open it: the language list has the focus.
            (37, "Up"), (40, "Right"), (43, "Enter"),
            (50, "Enter"), (55, "Up"), (60, "Enter"),
            // Down the second tab to the close button.
            (66, "Down"), (69, "Down"), (72, "Down"), (75, "Down"), (78, "Enter"),
            // The focus is back on the settings entry: down to the credits, open, Escape.
            (84, "Down"), (87, "Enter"), (120, "Escape"),
            // Up twice to the custom game; the first set has the focus.
            (126, "Up"), (129, "Up"), (132, "Enter"),
            (138, "Down"), (141, "Right"), (144, "Right"),
            (147, "Down"), (150, "Left"), (153, "Left"), (156, "Left"),
            (159, "Down"), (162, "Down"), (165, "Enter"),
            // Across to the seed, which edits as it takes the focus; Enter ends the edit, then down to start.
            (168, "Right"),
        };
        var script = new StringBuilder();
        foreach (var (frame, key) in keys)
        {
            script.Append(Key(frame, key));
        }
        script.Append("175 type 42\n").Append(Key(180, "Enter")).Append(Key(184, "Down")).Append(Key(190, "Enter"));
        // In the game's pause menu, down twice to the settings.
        script.Append(InGame(Key(PauseFrame + 10, "Down") + Key(PauseFrame + 14, "Down") + Key(PauseFrame + 18, "Enter")));
        using var run = new TovelRun();
        int[] shots = [46, 100, PauseFrame + 40];
        var (code, output) = Play(run, script.ToString(), shots);

        AssertRun(run, 55f, code, output);
        var credits = Png.Load(Shot(run, 100));
        var pause = Png.Load(Shot(run, PauseFrame + 40));
        var view = p.CreditsView;
        Assert.True(Gallery.Near(Gallery.At(credits, view.X + 6f, view.Center.Y), MenuWidgets.Backdrop, 6), "the credits are open");
        bool Filled(Png png, float t) => Gallery.Near(Gallery.At(png, p.Master.X + (p.Master.Width * t), p.Master.Y + 4f), SettingsWidgets.Accent, 30);
        Assert.True(Filled(pause, 0.5f) && !Filled(pause, 0.62f), "the pause menu's settings show the master volume at 55");
    }
}
