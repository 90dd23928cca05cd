/*
 * Builds the splash canvas and the main menu canvas, with its column of entries and the windows
 * that open over them. BuildMainMenu lays out the entries, has one builder make each window, then
 * hands buttons and windows to MainMenuScript and activates the menu root last. The windows hang
 * under the canvas beside that root and share its CanvasGroup, which lets an open window idle the
 * menu behind it. BuildQuickGame follows the same pattern for its own window: build inactive, fill
 * the display's fields, and only then wake it. Pointer clicks and explicit navigation links are
 * wired here, while the scripts hold the behaviour.
 */
using System.Numerics;
using Tovel.Engine.UI;
using Tovel.Shell;

namespace Tovel.Scenes;

/// <summary>
/// The splash screen, the main menu and the quick game window put together as a designer would:
/// the menu's pictures come from the menu atlas (tools/icons), its texts from the language files.
/// The menu's entry for the window not built yet (statistics) is made and left hidden; the
/// campaign's chapter list, the custom game, the settings and the credits have their own builders.
/// </summary>
public static class MenuWidgets
{
    /// <summary>
    /// Also the backdrop of the credits list, so a change here shows there too.
    /// </summary>
    public static readonly Color Backdrop = new(0.07f, 0.09f, 0.12f);
    /// <summary>
    /// Shared by the quick game, custom game and credits windows.
    /// </summary>
    public static readonly Color WindowColor = new(0.1f, 0.12f, 0.16f);
    public static readonly Color LockedColor = new(1f, 0.3f, 0.3f);
    /// <summary>
    /// Entries are placed 92 units apart, so a height of 84 leaves a gap of 8; a taller entry would
    /// overlap the next unless the offsets in BuildMainMenu move as well.
    /// </summary>
    public static readonly Vector2 EntrySize = new(480f, 84f);
    /// <summary>
    /// Four of these with gaps of 30 start at x = 40 and end at 40 + 3 * 410 + 380 = 1650, inside
    /// the quick window's width of 1720. Widening them by more than 17 units pushes the last one
    /// over the edge.
    /// </summary>
    public static readonly Vector2 TribeSize = new(380f, 128f);
    /// <summary>
    /// PathChoice derives the picture's size and the shift to a centred pivot from this value, but
    /// the two x offsets, 40 and 300, are fixed by the caller.
    /// </summary>
    public static readonly Vector2 PathSize = new(200f, 120f);

    /// <summary>The menu's pictures by name.</summary>
    public static Sprite? Picture(string name) => ShellSprites.Find(name);

    /// <summary>The main menu built, for tests that find its parts on screen.</summary>
    public sealed class Menu
    {
        public required Canvas Canvas { get; init; }
        public required MainMenuScript Script { get; init; }
        public required DynamicButtonScript Quit { get; init; }
        public required CustomGameDisplay Quick { get; init; }
        public required DynamicButtonScript Continue { get; init; }
        public required DynamicButtonScript QuickGame { get; init; }
        /// <summary>
        /// Entries that exist but are inactive, and that the navigation column leaves out.
        /// </summary>
        public required IReadOnlyList<DynamicButtonScript> Hidden { get; init; }
        public required DynamicButtonScript Custom { get; init; }
        public required DynamicButtonScript SettingsEntry { get; init; }
        public required DynamicButtonScript CreditsEntry { get; init; }
        public required CustomGameWidgets.Parts CustomGame { get; init; }
        public required SettingsWidgets.Parts Settings { get; init; }
        public required CreditWidgets.Parts Credits { get; init; }
        public required DynamicButtonScript Play { get; init; }
        public required DynamicButtonScript Back { get; init; }
        public required DynamicButtonScript ShortPath { get; init; }
        public required DynamicButtonScript LongPath { get; init; }
        /// <summary>
        /// The same array the quick game display holds, indexed by tribe id, not a copy.
        /// </summary>
        public required TribeButton[] Tribes { get; init; }
        /// <summary>
        /// The object of the label that sits where the play button is; the quick game display holds
        /// it as its unavailable field.
        /// </summary>
        public required GameObject Locked { get; init; }
        public required DynamicButtonScript Campaign { get; init; }
        public required CampaignChapterDisplay Chapters { get; init; }
        public required DynamicButtonScript ChaptersBack { get; init; }
    }

    /// <summary>The splash scene's canvas: one logo with its caption, faded in, then the main menu.</summary>
    public static SplashScreens BuildSplash()
    {
        // Builds the background first, then the logo and caption, and gives the last two to
        // SplashScreens as a single item to fade together.
        var canvas = ShellWidgets.Canvas("SplashCanvas");
        var bg = ShellWidgets.Child(canvas.Transform, "Background");
        bg.Stretch();
        bg.GameObject.AddComponent<Image>().Color = Color.Black;
        var logoRt = ShellWidgets.Child(canvas.Transform, "Logo");
        // Centred 60 units above the middle, the logo reaches down to -100; the caption's box
        // starts at -120, which leaves 20 units between them.
        logoRt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 60f), new Vector2(320f, 320f));
        var logo = logoRt.GameObject.AddComponent<Image>();
        logo.Sprite = Picture("menu_logo");
        logo.PreserveAspect = true;
        // Only the alpha is zero: the colour stays white, so raising the alpha brings the picture
        // in untinted. The caption below starts the same way.
        logo.Color = Color.White with { A = 0f };
        var captionRt = ShellWidgets.Child(canvas.Transform, "Caption");
        captionRt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -160f), new Vector2(800f, 80f));
        var caption = ShellWidgets.Label(captionRt, "TOVEL", 56, TextAnchor.MiddleCenter);
        caption.Color = Color.White with { A = 0f };
        var splash = canvas.GameObject.AddComponent<SplashScreens>();
        splash._splashScreenItems = [new SplashScreens.SplashScreenItem { _logo = logo, _text = caption }];
        return splash;
    }

    /// <summary>
    /// The main menu canvas and the quick game window over it; the menu wakes (settings, profile,
    /// continue entry) as the objects are activated.
    /// </summary>
    public static Menu BuildMainMenu()
    {
        var canvas = ShellWidgets.Canvas("MainMenuCanvas");
        // Inactive until the end of the method, so that the scripts added to it wake only after
        // their fields are filled.
        var host = new GameObject("MainMenu", new RectTransform(), active: false);
        var root = (RectTransform)host.Transform;
        root.SetParent(canvas.Transform, false);
        root.Stretch();
        // The one group handed to the quick game, custom game, credits and campaign builders. It
        // covers what lies under this root, so a window placed inside the root would go idle
        // together with the menu.
        var group = host.AddComponent<CanvasGroup>();

        var bg = ShellWidgets.Child(root, "Background");
        bg.Stretch();
        bg.GameObject.AddComponent<Image>().Color = Backdrop;
        var landRt = ShellWidgets.Child(root, "Landscape");
        // Anchored to the middle of the right edge, so the picture follows that edge on wider
        // screens while the entries stay at the top left.
        landRt.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(920f, 920f));
        var land = landRt.GameObject.AddComponent<Image>();
        land.Sprite = Picture("menu_background");
        land.PreserveAspect = true;
        // Decoration must not catch the pointer.
        land.RaycastTarget = false;

        var logoRt = ShellWidgets.TopLeft(root, "Logo", new Vector2(120f, -80f), new Vector2(260f, 260f));
        var logo = logoRt.GameObject.AddComponent<Image>();
        logo.Sprite = Picture("menu_logo");
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        var nameRt = ShellWidgets.TopLeft(root, "GameName", new Vector2(400f, -140f), new Vector2(600f, 140f));
        ShellWidgets.Label(nameRt, "TOVEL", 96, TextAnchor.MiddleLeft).Color = PopupWidgets.TitleColor;

        // Makes one entry at the left margin; y is the offset of its top edge, negative downwards.
        // Click handling is not set here: apart from quit, the buttons reach MainMenuScript
        // through its fields below.
        DynamicButtonScript Entry(string name, string key, float y)
        {
            var b = ShellWidgets.Button(root, name, new Vector2(120f, y), EntrySize, 34);
            b.SetText(key);
            return b;
        }
        var cont = Entry("Continue", nameof(LangKeys.MENU_LOAD), -400f);
        var campaign = Entry("Campaign", nameof(LangKeys.MENU_CAMPAIGN), -492f);
        var quickEntry = Entry("QuickGame", nameof(LangKeys.MENU_QUICKGAME), -584f);
        var custom = Entry("Custom", nameof(LangKeys.MENU_CUSTOM), -676f);
        var settings = Entry("Settings", nameof(LangKeys.MENU_SETTINGS), -768f);
        var credits = Entry("Credits", CreditWidgets.TitleKey, -860f);
        var quit = Entry("Quit", nameof(LangKeys.MENU_EXIT), -952f);
        quit.SetClickCall(Application.Quit);
        // TODO: the statistics entry shows, in the column, once its window exists.
        var stats = Entry("Statistics", nameof(LangKeys.STATS_STATS), -1044f);
        quickEntry.SetDesc(nameof(LangKeys.TOOLTIP_MENU_PLAY));
        // An entry listed here is switched off and must also stay out of the column below, or the
        // up and down keys would lead to an inactive button.
        DynamicButtonScript[] hidden = [stats];
        foreach (var b in hidden)
        {
            b.GameObject.SetActive(false);
        }
        // A wrapping column; up from the campaign skips a hidden continue entry.
        DynamicButtonScript[] column = [cont, campaign, quickEntry, custom, settings, credits, quit];
        // Adding the length before the remainder keeps the index from going negative, since -1 % 7
        // is -1 in C#. With seven entries, i = 0 gives (0 + 6) % 7 = 6, so up from continue lands
        // on quit, and down from quit returns to 0.
        for (var i = 0; i < column.Length; i++)
        {
            column[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = column[(i + column.Length - 1) % column.Length],
                SelectOnDown = column[(i + 1) % column.Length],
            };
        }

        // The windows' parent is the canvas, not the menu root, which keeps them outside the group
        // they are given.
        var quick = BuildQuickGame(canvas.Transform, group, out var parts);
        var customGame = CustomGameWidgets.Build(canvas.Transform, group);
        var creditsWindow = CreditWidgets.Build(canvas.Transform, group);
        var menu = host.AddComponent<MainMenuScript>();
        menu.campaingButton = campaign;
        menu.quickButton = quickEntry;
        menu.customButton = custom;
        menu.continueButton = cont;
        menu.quitButton = quit;
        menu.quick = quick;
        menu.campaignDisplay = CampaignWidgets.Build(canvas.Transform, group, out var chaptersBack);
        // The settings script sits on the menu root itself and is attached before activation, so
        // it wakes together with the menu script.
        menu.settingsScript = host.AddComponent<SettingsScript>();
        var settingsWindow = SettingsWidgets.Attach(menu.settingsScript);
        menu.custom = customGame.Display;
        menu.credits = creditsWindow.View;
        menu.settingsButton = settings;
        menu.creditsButton = credits;
        // Must stay after the assignments above: activation wakes the scripts, and they would
        // otherwise start with empty references.
        host.SetActive(true);
        return new Menu
        {
            Canvas = canvas,
            Script = menu,
            Quit = quit,
            Quick = quick,
            Continue = cont,
            QuickGame = quickEntry,
            Hidden = hidden,
            Custom = custom,
            SettingsEntry = settings,
            CreditsEntry = credits,
            CustomGame = customGame,
            Settings = settingsWindow,
            Credits = creditsWindow,
            Play = parts.Play,
            Back = parts.Back,
            ShortPath = parts.ShortPath,
            LongPath = parts.LongPath,
            Tribes = quick.tribes,
            Locked = parts.Locked,
            Campaign = campaign,
            Chapters = menu.campaignDisplay,
            ChaptersBack = chaptersBack,
        };
    }

    /// <summary>
    /// Carries out of BuildQuickGame the controls that the Menu result lists one by one.
    /// </summary>
    private sealed record QuickParts(DynamicButtonScript Play, DynamicButtonScript Back, DynamicButtonScript ShortPath, DynamicButtonScript LongPath, GameObject Locked);

    /// <summary>
    /// Returns the display with its fields filled and its window closed. The three arrays for
    /// tribes, icons and regions run in parallel, with the tribe id as index.
    /// </summary>
    private static CustomGameDisplay BuildQuickGame(Transform parent, CanvasGroup menuGroup, out QuickParts parts)
    {
        var host = new GameObject("QuickGame", new RectTransform(), active: false);
        var root = (RectTransform)host.Transform;
        root.SetParent(parent, false);
        // The screen's height less 70 units above and below (940 at 16:9): on a taller window (4:3)
        // it still covers the menu's emblem, title and picture instead of leaving them around it.
        root.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(1720f, -140f));
        root.GameObject.AddComponent<Image>().Color = WindowColor;
        var titleRt = ShellWidgets.TopLeft(root, "WindowTitle", new Vector2(40f, -20f), new Vector2(800f, 70f));
        ShellWidgets.Label(titleRt, nameof(LangKeys.MENU_QUICKGAME), 44).Color = PopupWidgets.TitleColor;

        var tribes = new TribeButton[4];
        var icons = new Sprite?[4];
        var regions = new Sprite?[4];
        var display = host.AddComponent<CustomGameDisplay>();
        for (var id = 0; id < 4; id++)
        {
            var b = ShellWidgets.Button(root, "Tribe" + id, new Vector2(40f + (id * (TribeSize.X + 30f)), -110f), TribeSize, 30);
            var tintRt = ShellWidgets.Child(b.RectTransform, "Chosen");
            // Stretched across the button's width and 10 units high, this forms a strip along the
            // bottom edge.
            tintRt.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 10f));
            var tint = tintRt.GameObject.AddComponent<Image>();
            tint.RaycastTarget = false;
            var markRt = ShellWidgets.Child(b.RectTransform, "Status");
            markRt.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-6f, -6f), new Vector2(44f, 44f));
            var mark = markRt.GameObject.AddComponent<Image>();
            mark.PreserveAspect = true;
            mark.RaycastTarget = false;
            // The strip comes first and the mark second; the custom game's set buttons carry the
            // strip alone, at the same index 0.
            b.otherGraphics = [tint, mark];
            var tribe = b.GameObject.AddComponent<TribeButton>();
            tribe.button = b;
            // A for loop has one variable for all its rounds, so a handler capturing id itself
            // would pass 4 on every click. The copy gives each button its own number.
            var chosen = id;
            b.SetClickCall(() => display.SelectTribe(chosen));
            tribes[id] = tribe;
            icons[id] = Picture("menu_tribe_" + id);
            regions[id] = Picture("menu_region_" + id);
        }

        var shortPath = PathChoice(root, "ShortPath", "menu_path_short", new Vector2(40f, -300f), CustomGameDisplay.JourneyNameKey(false), CustomGameDisplay.JourneyTooltipKey(false));
        var longPath = PathChoice(root, "LongPath", "menu_path_long", new Vector2(300f, -300f), CustomGameDisplay.JourneyNameKey(true), CustomGameDisplay.JourneyTooltipKey(true));
        shortPath.SetClickCall(display.SelectShortPath);
        longPath.SetClickCall(display.SelectLongPath);

        var regionRt = ShellWidgets.TopLeft(root, "Region", new Vector2(40f, -460f), new Vector2(360f, 360f));
        var region = regionRt.GameObject.AddComponent<Image>();
        region.PreserveAspect = true;
        region.RaycastTarget = false;
        var nameRt = ShellWidgets.TopLeft(root, "TribeName", new Vector2(440f, -460f), new Vector2(1200f, 70f));
        var name = ShellWidgets.Label(nameRt, string.Empty, 40);
        name.Color = PopupWidgets.TitleColor;
        // Wraps within 1200 units, from x = 440 to 1640, and so stays inside the window.
        var loreRt = ShellWidgets.TopLeft(root, "Lore", new Vector2(440f, -540f), new Vector2(1200f, 260f));
        var lore = ShellWidgets.Label(loreRt, string.Empty, 30, TextAnchor.UpperLeft);
        lore.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var play = ShellWidgets.Button(root, "Play", new Vector2(1300f, -830f), new Vector2(380f, 84f), 36);
        play.Set(display.Play, nameof(LangKeys.MENU_PLAY), null, true, null);
        // Ends at x = 1680 like the play button and has the same top and height, so the two occupy
        // the same spot.
        var lockedRt = ShellWidgets.TopLeft(root, "Locked", new Vector2(1200f, -830f), new Vector2(480f, 84f));
        var locked = ShellWidgets.Label(lockedRt, nameof(LangKeys.TRIBE_LOCKED), 32, TextAnchor.MiddleRight);
        locked.Color = LockedColor;
        var back = ShellWidgets.Button(root, "Back", new Vector2(40f, -830f), new Vector2(420f, 84f), 30);
        back.Set(display.Close, nameof(LangKeys.MENU_BACK_MAIN), null, true, null);

        // Rows reached with up and down, entries of a row with left and right.
        var row = tribes.Select(static t => t.button!).ToArray();
        for (var i = 0; i < row.Length; i++)
        {
            // With four buttons, i + 3 is one step left without going below zero: 0 goes to 3, and
            // 3 goes to 6 % 4 = 2. The fixed 3 and 4 must change along with the number of tribes.
            row[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnLeft = row[(i + 3) % 4],
                SelectOnRight = row[(i + 1) % 4],
                SelectOnDown = shortPath,
                SelectOnUp = play,
            };
        }
        // Left and right both lead to the other journey, as there are only two. Up goes to the
        // first tribe, whichever one the player came from.
        shortPath.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = longPath, SelectOnLeft = longPath, SelectOnUp = row[0], SelectOnDown = play };
        longPath.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = shortPath, SelectOnLeft = shortPath, SelectOnUp = row[0], SelectOnDown = play };
        play.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = back, SelectOnRight = back, SelectOnUp = shortPath, SelectOnDown = row[0] };
        back.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = play, SelectOnRight = play, SelectOnUp = shortPath, SelectOnDown = row[0] };

        // These fields must be complete before the window is woken below.
        display.mainMenuGroup = menuGroup;
        display.button = play;
        display.backButton = back;
        display.region = region;
        display.title = name;
        display.lore = lore;
        display.unavailable = locked.GameObject;
        display.tribes = tribes;
        display.tribeIcons = icons;
        display.loreIcons = regions;
        display.shortPath = shortPath;
        display.longPath = longPath;
        parts = new QuickParts(play, back, shortPath, longPath, locked.GameObject);
        // Woken hidden: the window subscribes, picks the short journey and shows its tribes before it first opens.
        host.SetActive(true);
        host.SetActive(false);
        return display;
    }

    // A journey length: its picture over its name, and a tooltip telling what it means.
    private static DynamicButtonScript PathChoice(Transform parent, string name, string picture, Vector2 at, string label, string tooltip)
    {
        // Name and picture share the height of 120: the picture takes 120 - 44 = 76 units starting
        // 6 below the top and ends at 82, exactly where the name's 34 units begin, 4 above the
        // bottom edge.
        const float nameHeight = 34f;
        var b = ShellWidgets.Button(parent, name, at, PathSize, 24);
        b.buttonIcon!.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), PathSize - new Vector2(20f, nameHeight + 10f));
        b.SetIcon(Picture(picture));
        b.labelIconInset = 0f;
        b.buttonLabel!.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(0f, nameHeight));
        b.SetText(label);
        b.SetDesc(tooltip);
        // Moves the pivot to the centre without moving the button: the position is shifted by half
        // the size, so a top left corner at (40, -300) becomes a centre at (140, -360). Changing
        // one without the other would displace the button by 100 and 60 units.
        b.RectTransform.Pivot = new Vector2(0.5f);
        b.RectTransform.AnchoredPosition = at + new Vector2(PathSize.X / 2f, -PathSize.Y / 2f);
        return b;
    }
}
